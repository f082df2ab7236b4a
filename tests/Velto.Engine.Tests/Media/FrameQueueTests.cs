using Velto.Engine;

namespace Velto.Engine.Tests.Media;

public class FrameQueueTests
{
    private static VideoFrame Frame(long n) => new(2, 2, n);

    [Fact]
    public void A_full_queue_pushes_the_oldest_out_and_the_reader_gets_only_the_newest()
    {
        var q = new FrameQueue(capacity: 3);
        var frames = Enumerable.Range(1, 5).Select(i => Frame(i)).ToArray();
        foreach (var f in frames) q.Push(f);

        Assert.Equal(3, q.count);
        Assert.True(frames[0].released && frames[1].released, "the two oldest were pushed out");
        Assert.Equal(2, q.dropped);

        var newest = q.TakeNewest();
        Assert.Same(frames[4], newest);
        Assert.False(newest!.released);
        Assert.True(frames[2].released && frames[3].released, "frames older than the one taken are let go");
        Assert.Equal(4, q.dropped);
        Assert.Null(q.TakeNewest());
    }

    [Fact]
    public void A_writer_without_a_reader_never_waits()
    {
        var q = new FrameQueue(capacity: 2);
        // Pushing far more than fits returns at once; only the last two stay.
        for (var i = 1; i <= 10_000; i++) q.Push(Frame(i));
        Assert.Equal(2, q.count);
        Assert.Equal(10_000 - 2, q.dropped);
        Assert.Equal(10_000, q.TakeNewest()!.number);
    }

    [Fact]
    public async Task Frames_cross_threads_in_order_and_every_one_is_let_go_once()
    {
        var q = new FrameQueue(capacity: 3);
        var all = new List<VideoFrame>();
        var writer = Task.Run(() =>
        {
            for (var i = 1; i <= 2_000; i++)
            {
                var f = Frame(i);
                lock (all) all.Add(f);
                q.Push(f);
            }
        });
        var seen = new List<long>();
        while (!writer.IsCompleted || q.count > 0)
        {
            if (q.TakeNewest() is { } f)
            {
                seen.Add(f.number);
                f.Release();
            }
        }
        await writer;

        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.First < p.Second), "the reader never goes back in time");
        Assert.Equal(2_000, seen[^1]);
        Assert.Equal(2_000, q.pushed);
        Assert.Equal(2_000 - seen.Count, q.dropped);
        Assert.All(all, f => Assert.True(f.released));
    }

    [Fact]
    public void A_closed_queue_lets_go_of_what_waits_and_of_what_comes()
    {
        var q = new FrameQueue(capacity: 3);
        var waiting = Frame(1);
        q.Push(waiting);
        q.Close();
        var late = Frame(2);
        q.Push(late);

        Assert.True(waiting.released);
        Assert.True(late.released);
        Assert.Null(q.TakeNewest());
    }
}

public class SampleQueueTests
{
    [Fact]
    public void Samples_come_out_in_order_across_blocks_and_partial_reads()
    {
        var q = new SampleQueue(blockSamples: 4, blocks: 8);
        q.Write(Enumerable.Range(1, 10).Select(i => (short)i).ToArray());
        var first = new short[3];
        var rest = new short[20];

        Assert.Equal(3, q.Read(first));
        Assert.Equal(7, q.Read(rest));
        Assert.Equal(new short[] { 1, 2, 3 }, first);
        Assert.Equal(Enumerable.Range(4, 7).Select(i => (short)i), rest.Take(7));
        Assert.Equal(0, q.Read(rest));
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_sound_without_waiting()
    {
        var q = new SampleQueue(blockSamples: 2, blocks: 2);
        q.Write(new short[] { 1, 2, 3, 4, 5, 6 });
        var into = new short[6];

        Assert.Equal(4, q.Read(into));
        Assert.Equal(new short[] { 3, 4, 5, 6 }, into.Take(4));
        Assert.Equal(2, q.dropped);
    }
}

public class VideoSourceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:7411/live/venue.m3u8", true, "http://127.0.0.1:7411/live/venue.m3u8", "http,https,tcp,tls,crypto")]
    [InlineData("  https://tv.example/live.m3u8 \n", true, "https://tv.example/live.m3u8", "http,https,tcp,tls,crypto")]
    [InlineData("http://tv.example/a b\".m3u8", true, "http://tv.example/a%20b%22.m3u8", "http,https,tcp,tls,crypto")]
    [InlineData("/srv/tv/loop.mp4", true, "/srv/tv/loop.mp4", "file,crypto")]
    [InlineData("/dev/video2", true, "/dev/video2", "")]
    [InlineData("/srv/tv/x\" -y /home/me/.profile", false, "", "")]
    [InlineData("rtmp://tv.example/live", false, "", "")]
    [InlineData("file:///etc/passwd", false, "", "")]
    [InlineData("loop.mp4", false, "", "")]
    [InlineData("", false, "", "")]
    public void Only_web_addresses_plain_absolute_paths_and_camera_devices_reach_the_decoder(string text, bool ok, string passed, string protocols)
    {
        Assert.Equal(ok, VideoSource.TryRead(text, out var source, out var why));
        Assert.Equal(passed, source.text ?? "");
        Assert.Equal(protocols, source.protocols ?? "");
        Assert.Equal(text.StartsWith("/dev/video", StringComparison.Ordinal), source.camera);
        Assert.Equal(ok, why.Length == 0);
    }
}
