using System.Collections;
using Velto.Engine;

namespace Velto.App.Tests.Core;

/// <summary>A headless app with a scripted network and an in-memory data folder that counts its writes.</summary>
internal sealed class TestApp : IDisposable
{
    public HeadlessHost headless { get; }
    public FakeHttpTransport http { get; }
    public CountingStore files { get; }
    public EngineHost host => headless.host;

    public TestApp(Action<HostServices>? configure = null, double step = 1.0 / 60.0)
    {
        files = new CountingStore(new MemoryFileStore());
        FakeHttpTransport? http = null;
        headless = new HeadlessHost(s =>
        {
            http = new FakeHttpTransport(s.clock);
            s.http = http;
            s.files = files;
            configure?.Invoke(s);
        }, step);
        this.http = http!;
    }

    public T Do<T>(Func<T> action) => headless.Do(action);
    public void Do(Action action) => headless.Do(action);
    public void RunFrames(int n) => headless.RunFrames(n);
    public void RunFor(double seconds) => headless.RunFor(seconds);
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000, string? what = null) => headless.RunUntil(condition, maxFrames, what);

    /// <summary>Builds an object with a component the way a scene would (lifecycle after the build).</summary>
    public T Add<T>(string name, Action<T>? setUp = null) where T : Component, new() => host.Build(() =>
    {
        var c = new GameObject(name).AddComponent<T>();
        setUp?.Invoke(c);
        return c;
    });

    public IEnumerable<string> Lines(string fragment) => headless.lines.Where(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => headless.Dispose();
}

/// <summary>Starts routines on behalf of a test.</summary>
internal sealed class Runner : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}

/// <summary>A file store that counts atomic writes and can be made to fail like a full disk.</summary>
internal sealed class CountingStore : IFileStore
{
    public readonly MemoryFileStore inner;
    public int writes;

    public CountingStore(MemoryFileStore inner) => this.inner = inner;

    public bool full { get => inner.full; set => inner.full = value; }
    public string root => inner.root;
    public IReadOnlyCollection<string> paths => inner.paths;
    public bool Exists(string path) => inner.Exists(path);
    public byte[]? Read(string path) => inner.Read(path);
    public string? ReadText(string path) => inner.ReadText(path);

    public void WriteAtomic(string path, ReadOnlySpan<byte> bytes)
    {
        writes++;
        inner.WriteAtomic(path, bytes);
    }

    public void WriteText(string path, string text) => inner.WriteAtomic(path, System.Text.Encoding.UTF8.GetBytes(text));
    public void AppendText(string path, string text) => inner.AppendText(path, text);
    public void Delete(string path) => inner.Delete(path);
    public void Move(string from, string to) => inner.Move(from, to);
}
