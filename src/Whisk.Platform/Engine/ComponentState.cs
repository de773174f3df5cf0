namespace Whisk.Platform.Engine;

/// <summary>Where a component stands in its life. Moves only forward, except Enabled and Disabled which alternate.</summary>
public enum ComponentState
{
    /// <summary>Added, but its object has never been active in a live scene, so Awake has not run.</summary>
    Created,

    /// <summary>Awake ran; OnEnable has not (the component or its object is off).</summary>
    Awake,

    /// <summary>OnEnable ran: the component receives Update and LateUpdate.</summary>
    Enabled,

    /// <summary>OnDisable ran after having been enabled.</summary>
    Disabled,

    /// <summary>Removed from the scene; nothing may be called on it any more.</summary>
    Destroyed,
}
