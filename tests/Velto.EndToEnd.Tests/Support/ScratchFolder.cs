namespace Velto.EndToEnd.Tests.Support;

/// <summary>A fresh folder under the system's temp folder for one test, removed afterwards.</summary>
public sealed class ScratchFolder : IDisposable
{
    public string path { get; }

    public ScratchFolder(string prefix) => path = Directory.CreateTempSubdirectory(prefix).FullName;

    public string File(string name) => Path.Combine(path, name);

    public void Dispose()
    {
        try { Directory.Delete(path, recursive: true); }
        catch (IOException) { }
    }
}
