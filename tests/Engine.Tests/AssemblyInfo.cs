// Tests run side by side: each host holds its own game state and its own flow of work. The few that
// use what is one for the process (the log file, the console) join this collection and run alone.
namespace Tessaril.Engine.Tests;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide";
}
