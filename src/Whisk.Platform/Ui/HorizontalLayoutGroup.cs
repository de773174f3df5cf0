namespace Whisk.Platform.Ui;

/// <summary>Lines the active children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    internal override bool IsVertical => false;
}
