using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Platform;

// First of all: a Ctrl+C or a kill from the first instant ends the run (a signal the process
// started with ignored, as a background job's SIGINT is, would otherwise stay ignored until then).
using var signals = new StopSignals(StopSignals.DefaultDeadline, Environment.Exit);
var output = new MessageWriter(Console.Out, prefix: null);
var errors = new MessageWriter(Console.Error, MessageWriter.Prefix);
var launcher = new GameLauncher(output, errors, signals.Token)
{
    OpenLog = folder => output.Log = errors.Log = LogFile.In(folder, Console.Error),
};
return GameCommandLine.Run(args, output, errors, launcher.Launch);
