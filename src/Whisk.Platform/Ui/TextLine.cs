namespace Whisk.Platform.Ui;

/// <summary>One laid-out line: a range of the plain text (trailing break spaces excluded) and its measured width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width)
{
    public int End => Start + Length;
}
