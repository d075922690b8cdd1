namespace ChainDerby.Desktop.Records;

/// <summary>What one finished run of an arena came to.</summary>
/// <param name="Seconds">seconds of play from its start to the win or the wreck</param>
/// <param name="HitsTaken">ball hits the player's car took</param>
/// <param name="Wrecked">opponents wrecked</param>
/// <param name="Stars">the win's stars; 0 for a loss</param>
internal readonly record struct RunFigures(double Seconds, int HitsTaken, int Wrecked, int Stars);
