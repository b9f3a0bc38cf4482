using Tessaril.Engine.Core;
using Tessaril.Engine.Input;

namespace Tessaril.Engine.Tests.Ui;

/// <summary>A test on the shared test host (temporary data directory, manual clock, scripted input).</summary>
public abstract class TempHostTest : IDisposable
{
    private readonly GameTestHost _test;

    protected TempHostTest(ScriptedInput? input = null) => _test = new GameTestHost(input: input);

    protected string Dir => _test.Dir;
    protected HeadlessHost Host => _test.Host;

    public void Dispose()
    {
        _test.Dispose();
        GC.SuppressFinalize(this);
    }
}
