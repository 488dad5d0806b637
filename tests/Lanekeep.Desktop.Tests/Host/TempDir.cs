/*
 * Creates a uniquely named folder under the system temp path, hands out paths inside it and
 * deletes it with its contents on Dispose.
 */
namespace Lanekeep.Desktop.Tests.Host;

/// <summary>A folder for one test's preferences, screenshots and logs.</summary>
sealed class TempDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanekeep-host-" + Guid.NewGuid().ToString("N"));

    public TempDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A delete that fails with an IOException leaves the folder behind rather than failing the
        // test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
