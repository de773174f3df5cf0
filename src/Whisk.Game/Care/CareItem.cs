using Whisk.Game.Presentation;
using Whisk.Game.Presentation.Sound;
using Whisk.Platform.Engine;

namespace Whisk.Game.Care;

/// <summary>
/// One food or gift on sale: what it is called and drawn as, what it costs and gives, how long the companion is
/// busy with it, and what she holds, hears and plays meanwhile. Prices and lengths are read when asked for, so a
/// remote value that lands late is the one shown and charged.
/// </summary>
/// <param name="Name">The caption under its picture and the last part of its button's name.</param>
/// <param name="Sprite">The picture on its button.</param>
/// <param name="Price">Its price in coins, as the tunables hold it now.</param>
/// <param name="Energy">The energy it gives.</param>
/// <param name="Seconds">How long she eats or plays with it, as the tunables hold it now.</param>
/// <param name="ClosesOutlines">Whether a purchase attempt puts the highlight outlines out first.</param>
/// <param name="Props">What she holds while busy with it.</param>
/// <param name="Sound">The sound of its purchase.</param>
/// <param name="Play">The companion's motion for it.</param>
public sealed record CareItem(
    string Name,
    string Sprite,
    Func<int> Price,
    float Energy,
    Func<float> Seconds,
    bool ClosesOutlines,
    Func<AnimationHandler, IEnumerable<SceneObject?>> Props,
    Action<SoundsManager> Sound,
    Action<AnimationHandler> Play);
