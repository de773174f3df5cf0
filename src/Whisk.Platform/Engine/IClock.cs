namespace Whisk.Platform.Engine;

/// <summary>The calendar clock. Game logic asks this instead of DateTime.Now so tests can move the date.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }
}
