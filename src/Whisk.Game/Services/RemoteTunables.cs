using Whisk.Game.Conversation;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Services.RemoteConfig;

namespace Whisk.Game.Services;

/// <summary>The remote keys that overwrite tunables of <see cref="Constant"/>: the order they are read in and the order they are applied in.</summary>
internal static class RemoteTunables
{
    public const string BuildVersionKey = "buildversion";
    public const string ForceUpdateKey = "foreceupdate";
    public const string CoinsKey = "Coins";

    /// <summary>Longest version text handed to the update check.</summary>
    public const int MaxVersionLength = 64;

    /// <summary>Every key of the remote document except "Coins" (read on its own later), in the order they are read.</summary>
    public static readonly IReadOnlyList<string> ReadOrder =
    [
        BuildVersionKey, "homebtnenableoccurance", "occourancestoenablebtn", ForceUpdateKey, "adbtnstring",
        "burger", "fries", "ice_cream", "cupcake", "soft_drink", "biscuit", "water",
        "flower", "teddy_bear", "doll", "pompoms",
        "qacost", "energyrefillcost", "energyrefilledbyrad", "energyrefilledbycoin",
        "selfie", "bookreading", "juggle", "dance", "food", "gift",
    ];

    /// <summary>The tunables in the order they are applied: the switches, the numbers, then the caption.</summary>
    public static readonly IReadOnlyList<RemoteTunable> ApplyOrder =
    [
        RemoteTunable.Switch("selfie", v => Constant.selfie = v),
        RemoteTunable.Switch("bookreading", v => Constant.bookreading = v),
        RemoteTunable.Switch("juggle", v => Constant.juggle = v),
        RemoteTunable.Switch("dance", v => Constant.dance = v),
        RemoteTunable.Switch("food", v => Constant.food = v),
        RemoteTunable.Switch("gift", v => Constant.gift = v),
        RemoteTunable.Amount("qacost", v => Constant.qacost = v),
        RemoteTunable.Count("homebtnenableoccurance", 0, v => Constant.homeBtnEnableOccurance = v),
        RemoteTunable.Count("energyrefillcost", 0, v => Constant.energyrefillcost = v),
        RemoteTunable.Amount("energyrefilledbyrad", v => Constant.energyrefilledbyrad = v),
        RemoteTunable.Amount("energyrefilledbycoin", v => Constant.energyrefilledbycoin = v),
        RemoteTunable.Count("burger", 0, v => Constant.burger = v),

        // The out-of-energy screen offers its refill on every multiple of this count, so zero is never usable.
        RemoteTunable.Count("occourancestoenablebtn", 1, v => Constant.occourancesToEnableBtn = v),
        RemoteTunable.Count("fries", 0, v => Constant.FRIES = v),
        RemoteTunable.Count("ice_cream", 0, v => Constant.ICE_CREAM = v),
        RemoteTunable.Count("cupcake", 0, v => Constant.CUPCAKE = v),
        RemoteTunable.Count("soft_drink", 0, v => Constant.SOFT_DRINK = v),
        RemoteTunable.Count("biscuit", 0, v => Constant.BISCUIT = v),
        RemoteTunable.Count("water", 0, v => Constant.WATER = v),
        RemoteTunable.Count("flower", 0, v => Constant.FLOWER = v),
        RemoteTunable.Count("teddy_bear", 0, v => Constant.TEDDY_bear = v),
        RemoteTunable.Count("doll", 0, v => Constant.doll = v),
        RemoteTunable.Count("pompoms", 0, v => Constant.pompos = v),
        RemoteTunable.Caption("adbtnstring", v => Constant.adsBtnString = v),
    ];

    /// <summary>
    /// Applies every usable value of <paramref name="values"/> (keyed as read). A missing or unusable value leaves
    /// its field as it is and is logged; the others are applied regardless.
    /// </summary>
    public static void Apply(IReadOnlyDictionary<string, RemoteConfigValue> values)
    {
        var missing = new List<string>();
        foreach (var tunable in ApplyOrder)
        {
            if (!values.TryGetValue(tunable.Key, out var value) || !value.HasValue)
            {
                missing.Add(tunable.Key);
                continue;
            }

            if (!tunable.TryApply(value))
            {
                Log.Warning($"GT >> Remote value of '{tunable.Key}' is not {tunable.Expected} ('{LogText.Shorten(value.StringValue)}'); keeping the built-in value");
            }
        }

        if (missing.Count > 0)
        {
            Log.Info($"GT >> Remote configuration has no value for {string.Join(", ", missing)}; keeping the built-in values");
        }
    }

    /// <summary>The published version as handed to the update check: trimmed, and empty when unusable.</summary>
    public static string BuildVersion(RemoteConfigValue value)
    {
        var text = value.StringValue.Trim();
        if (text.Length <= MaxVersionLength && !text.Any(char.IsControl))
        {
            return text;
        }

        Log.Warning($"GT >> Remote value of '{BuildVersionKey}' is not a version ('{LogText.Shorten(text)}'); no version is handed on");
        return string.Empty;
    }

    /// <summary>Whether the update check is switched on; anything but a boolean true leaves it off.</summary>
    public static bool ForceUpdate(RemoteConfigValue value)
    {
        if (value.TryGetBoolean(out var on))
        {
            return on;
        }

        if (value.HasValue)
        {
            Log.Warning($"GT >> Remote value of '{ForceUpdateKey}' is not true or false ('{LogText.Shorten(value.StringValue)}'); no update check");
        }

        return false;
    }
}
