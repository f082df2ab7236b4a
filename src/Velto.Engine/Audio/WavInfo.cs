/*
 * Walks the RIFF chunks to the data chunk and divides its size, capped to the bytes present, by
 * the header's byte rate.
 */
namespace Velto.Engine;

/// <summary>Reads a PCM WAV header for the sound's length.</summary>
public static class WavInfo
{
    public static float Length(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 44 || wav[0] != 'R' || wav[1] != 'I' || wav[2] != 'F' || wav[3] != 'F') return 0f;
        var byteRate = BitConverter.ToInt32(wav[28..32]);
        var i = 12;
        while (i + 8 <= wav.Length)
        {
            var size = BitConverter.ToInt32(wav[(i + 4)..(i + 8)]);
            if (wav[i] == 'd' && wav[i + 1] == 'a' && wav[i + 2] == 't' && wav[i + 3] == 'a')
                return byteRate > 0 ? Math.Min(size, wav.Length - i - 8) / (float)byteRate : 0f;
            if (size < 0) break;
            // Chunks are padded to an even size: size 5 moves i by 8 + 5 + 1 = 14.
            i += 8 + size + (size & 1);
        }
        return 0f;
    }
}
