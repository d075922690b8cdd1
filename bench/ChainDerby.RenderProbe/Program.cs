using System.Globalization;
using ChainDerby.RenderProbe;

// The machine's own limit for the game's frame: as many draw calls and triangles, with the same
// lit shader, sky and floor, and nothing else. Compare its FPS with --bench-frames, run after run.
//   dotnet run -c Release --project bench/ChainDerby.RenderProbe -- [calls] [triangles] [frames]
int Arg(int index, int fallback) =>
    args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

return ProbeWindow.Run(calls: Arg(0, 150), triangles: Arg(1, 35000), frames: Arg(2, 600), Console.Out);
