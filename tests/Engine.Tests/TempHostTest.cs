namespace Tessaril.Engine.Tests;

/// <summary>A headless host over a temporary data directory, removed after the test.</summary>
public abstract class TempHostTest : IDisposable
{
    protected TempHostTest(ScriptedInput? input = null)
    {
        Log.ToConsole = false;
        Dir = Directory.CreateTempSubdirectory("engine-").FullName;
        Host = new HeadlessHost(Dir, input: input);
    }

    protected string Dir { get; }
    protected HeadlessHost Host { get; }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(Dir, true);
    }
}
