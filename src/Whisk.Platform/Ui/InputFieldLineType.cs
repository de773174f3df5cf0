namespace Whisk.Platform.Ui;

public enum InputFieldLineType
{
    /// <summary>One line; Return ends the edit and typed line breaks are dropped.</summary>
    SingleLine,

    /// <summary>Wraps over several lines; Return still ends the edit.</summary>
    MultiLineSubmit,

    /// <summary>Wraps over several lines; Return inserts a line break.</summary>
    MultiLineNewline,
}
