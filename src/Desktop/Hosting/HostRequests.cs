namespace ChainDerby.Desktop.Hosting;

/// <summary>What a step of the loop asks of the window.</summary>
[Flags]
internal enum HostRequests { None = 0, Screenshot = 1, Quit = 2, SaveRecentPlay = 4 }
