namespace ChainDerby.Desktop.Records;

/// <summary>A finished run against the arena's records as they were before it: what the end panel says.</summary>
/// <param name="Before">the arena's records before the run</param>
/// <param name="NewBestTime">a win faster than every earlier one (the first win included)</param>
internal readonly record struct RunVerdict(ArenaRecord Before, bool NewBestTime);
