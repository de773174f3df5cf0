using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Proximity;

/// <summary>How a figure in the garden looks: its kind and colours, and whether it is saying something now.</summary>
public sealed class GardenFigure : Component
{
    public string displayName = string.Empty;
    public FigureKind kind;
    public Color bodyColour = Color.White;
    public Color accentColour = Color.White;

    /// <summary>For the player: which of the onboarding avatars they are dressed as.</summary>
    public int avatar;

    public BarkController? bark;

    /// <summary>True while the figure's bubble is up.</summary>
    public bool IsSpeaking => bark?.barkBox is { ActiveInHierarchy: true };
}
