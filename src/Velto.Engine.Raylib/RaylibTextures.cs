/*
 * Makes textures from encoded pictures or raw RGBA bytes, and updates and frees them. Both ways of
 * making one end in Upload, which keeps raylib's handle inside the returned Texture, where Update
 * and Release find it again. Bad picture data yields an empty texture of size zero instead of an
 * exception, while a call from the wrong thread throws.
 */
using RL = Raylib_cs;
using static Raylib_cs.Raylib;

namespace Velto.Engine.Raylib;

/// <summary>
/// Uploads pictures to the graphics device. raylib uploads only from the thread that owns the
/// window (elsewhere it fails silently), so every call is checked to come from that thread.
/// </summary>
public sealed unsafe class RaylibTextures : ITextureFactory
{
    /// <summary>Pictures larger than this on a side are refused before decoding (a hostile header could ask for gigabytes).</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// Taken at construction, so the factory must be created on the thread that owns the window.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public Texture FromImageBytes(ReadOnlySpan<byte> bytes)
    {
        CheckThread();
        var (w, h) = DeclaredSize(bytes);
        if (w > MaxSide || h > MaxSide) return Invalid();
        // raylib picks its decoder by this extension; whatever lacks a JPEG signature is tried as
        // PNG.
        var kind = IsJpeg(bytes) ? ".jpg" : ".png";
        RL.Image image;
        fixed (byte* data = bytes)
        fixed (byte* ext = System.Text.Encoding.ASCII.GetBytes(kind + "\0"))
        {
            // An empty span pins to a null pointer, so it is turned away before the native call.
            if (bytes.Length == 0) return Invalid();
            image = LoadImageFromMemory((sbyte*)ext, data, bytes.Length);
        }
        if (!IsImageValid(image)) return Invalid();
        // The decoded pixels live in raylib's memory and are freed whether or not the upload
        // worked.
        try { return Upload(image); }
        finally { UnloadImage(image); }
    }

    public Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba)
    {
        CheckThread();
        // Four bytes per pixel: 2 × 2 needs 16. Extra bytes are ignored.
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide || rgba.Length < (long)width * height * 4) return Invalid();
        fixed (byte* data = rgba)
        {
            // Points at the caller's pinned memory, so this image must not be unloaded, and the
            // upload has to finish inside the fixed block.
            var image = new RL.Image
            {
                Data = data, Width = width, Height = height, Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            return Upload(image);
        }
    }

    public void Update(Texture texture, ReadOnlySpan<byte> rgba)
    {
        CheckThread();
        if (texture.native is not RL.Texture2D tex || tex.Id == 0) return;
        // UpdateTexture receives no length and would read past a short span.
        if (rgba.Length < (long)tex.Width * tex.Height * 4)
            throw new ArgumentException($"{rgba.Length} bytes do not fill a {tex.Width} × {tex.Height} texture", nameof(rgba));
        fixed (byte* data = rgba) UpdateTexture(tex, data);
    }

    public void Release(Texture texture)
    {
        CheckThread();
        if (texture.native is RL.Texture2D tex && tex.Id != 0) UnloadTexture(tex);
    }

    private static Texture Upload(RL.Image image)
    {
        var tex = LoadTextureFromImage(image);
        if (!IsTextureValid(tex)) return Invalid();
        SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        return new Texture((int)tex.Id, tex.Width, tex.Height, tex);
    }

    private static Texture Invalid() => new(0, 0, 0);

    /// <summary>The size a PNG or JPEG header claims (0 when it does not say).</summary>
    private static (long width, long height) DeclaredSize(ReadOnlySpan<byte> b)
    {
        // In a PNG the width sits at byte 16 and the height at byte 20, both big-endian: 00 00 04
        // 00 is 1024. Widening to long keeps huge claims positive, so they fail the size limit.
        if (b.Length >= 24 && b[0] == 0x89 && b[1] == 'P' && b[2] == 'N' && b[3] == 'G')
            return (System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[16..]), System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[20..]));
        return ImageHeader.ReadSize(b);
    }

    private static bool IsJpeg(ReadOnlySpan<byte> b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _mainThread)
            throw new InvalidOperationException("Textures can only be made on the window's thread; post the work to the main thread");
    }
}
