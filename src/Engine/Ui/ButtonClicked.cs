namespace ChainDerby.Engine.Ui;

/// <summary>A button was clicked in this frame (its actions have run by the time it is heard).</summary>
public readonly record struct ButtonClicked(Button Button);
