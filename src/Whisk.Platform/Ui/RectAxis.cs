/*
 * Names an axis; RectTransform casts it to int, Horizontal being 0.
 */
namespace Whisk.Platform.Ui;

public enum RectAxis
{
    Horizontal,
    Vertical,
}
