/*
 * Selects which branch runs when a button's click action is executed.
 */
namespace ChainDerby.Engine.Ui;

public enum ButtonActionKind { Call, SetObjectActive }
