using System.Numerics;
using ChainDerby.Engine.Core;

namespace ChainDerby.Desktop.Replay;

/// <summary>What one engine frame consumed: its real time step, the screen and scale the UI laid out at, and its input.</summary>
internal readonly record struct ReplayFrame(double Elapsed, Vector2 Screen, float UiScale, InputFrame Input);
