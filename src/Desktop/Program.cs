using ChainDerby.Desktop.Hosting;
using ChainDerby.Engine.Platform;

var output = new MessageWriter(Console.Out, prefix: null);
var errors = new MessageWriter(Console.Error, MessageWriter.Prefix);
var launcher = new GameLauncher(output, errors)
{
    OpenLog = folder => output.Log = errors.Log = LogFile.In(folder, Console.Error),
};
return GameCommandLine.Run(args, output, errors, launcher.Launch);
