/*
 * Hands the arguments and a launch callback to GameCommandLine, whose result becomes the exit
 * code.
 */
using ChainDerby.Desktop.Hosting;

var launcher = new GameLauncher(Console.Out, Console.Error);
return GameCommandLine.Run(args, Console.Out, Console.Error, launcher.Launch);
