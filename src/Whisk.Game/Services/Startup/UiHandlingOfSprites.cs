using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Services;
using Whisk.Platform.Storage;

namespace Whisk.Game.Services.Startup;

/// <summary>
/// The loading scene's screens: the loading screen, on from the first frame, and the in-house consent popup over
/// it for a player who has not yet accepted the terms. The bar only fills once the popup is answered.
/// </summary>
public sealed class UiHandlingOfSprites : Component
{
    public const string ConsentKey = "consent";

    public static UiHandlingOfSprites? instance;

    public SceneObject? loadingScreen;

    public SceneObject? consentPopup;

    public LoadingBar? aniamtion;

    protected override void Awake()
    {
        if (!Singletons.IsVacant(instance, Engine))
        {
            SceneObject.Destroy();
            return;
        }

        instance = this;
        loadingScreen?.SetActive(true);
        consentPopup?.SetActive(false);
    }

    protected override void Start()
    {
        loadingScreen?.SetActive(true);
        if (PlayerPrefs.GetString(ConsentKey) != "true")
        {
            EnableConsentPopup();
        }
        else
        {
            EnableLoadingScreen();
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    public void EnableLoadingScreen()
    {
        if (aniamtion is not null)
        {
            aniamtion.Enabled = true;
        }

        if (loadingScreen is { ActiveSelf: false })
        {
            loadingScreen.SetActive(true);
        }
    }

    public void EnableConsentPopup()
    {
        if (consentPopup is { ActiveSelf: false })
        {
            consentPopup.SetActive(true);
        }
    }

    public void DisableConsentPopup()
    {
        if (consentPopup is { ActiveSelf: true })
        {
            consentPopup.SetActive(false);
        }
    }

    public void GameFlow()
    {
        EnableLoadingScreen();
        DisableConsentPopup();
    }

    public void OpenURLOnClick(string url) => OpenUrl(Engine, url);

    /// <summary>What the player is told when a page has no address in this build.</summary>
    public const string NoPageText = "This page is not available in this build.";

    /// <summary>What the player is told when the page could not be opened.</summary>
    public const string NotOpenedText = "The page could not be opened.";

    /// <summary>
    /// Opens a page through the game's allowlist; a refused or missing page is logged, never opened. Returns null
    /// when the page went to the browser, otherwise the line to show the player.
    /// </summary>
    internal static string? OpenUrl(Engine engine, string? url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("GT >> No address is configured for this link; nothing opens");
            return NoPageText;
        }

        if (engine.Services.Find<IApplication>() is not { } application)
        {
            Log.Warning("GT >> No application to open a link with");
            return NotOpenedText;
        }

        if (!application.OpenUrl(url))
        {
            Log.Warning("GT >> The link was not opened");
            return NotOpenedText;
        }

        return null;
    }
}
