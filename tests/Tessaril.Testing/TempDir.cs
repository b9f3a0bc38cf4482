namespace Tessaril.Testing;

/// <summary>A fresh directory under the system's temporary folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    private readonly bool _keep;

    /// <summary>A directory that already exists, kept when this is disposed.</summary>
    public static TempDir Existing(string path) => new(path, keep: true);

    private TempDir(string path, bool keep)
    {
        Path = path;
        _keep = keep;
    }

    public TempDir(string prefix = "tessaril-")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tessaril-tests", prefix + Guid.NewGuid().ToString("N"));
        // Private, as the game makes its data directory: one open to others is tightened, and logged.
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(Path);
        else Directory.CreateDirectory(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A named pipe at the path: opening it for reading waits for a writer.</summary>
    public static void MakeFifo(string path)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("mkfifo") { UseShellExecute = false };
        psi.ArgumentList.Add(path);
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new IOException($"mkfifo {path} failed with {p.ExitCode}");
    }

    public void Dispose()
    {
        if (_keep) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
