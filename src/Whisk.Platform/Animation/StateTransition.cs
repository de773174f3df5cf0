namespace Whisk.Platform.Animation;

/// <summary>
/// An explicit transition out of one state: taken when its condition parameter holds (a bool with the wanted
/// value, or a set trigger, which it consumes) and, when it has one, once the exit time is reached.
/// </summary>
internal sealed class StateTransition(string destination, string? condition, bool whenValue, float? exitTime)
{
    public string DestinationName { get; } = destination;

    public string? ConditionName { get; } = condition;

    public bool WhenValue { get; } = whenValue;

    public float? ExitTime { get; } = exitTime;

    public int Destination { get; set; } = -1;

    public int Condition { get; set; } = -1;

    public bool ConditionIsTrigger { get; set; }
}
