namespace Pellory.Engine.Ui;

/// <summary>The keys the UI reacts to; typed characters arrive as text instead.</summary>
public enum UiKey
{
    Backspace,
    Enter,
    Escape,
}
