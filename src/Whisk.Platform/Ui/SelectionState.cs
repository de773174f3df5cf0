namespace Whisk.Platform.Ui;

/// <summary>What a selectable looks like right now; the renderer tints by it.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
