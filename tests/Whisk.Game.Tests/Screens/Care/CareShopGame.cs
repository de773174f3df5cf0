using Whisk.Game.Care;
using Whisk.Game.Conversation;
using Whisk.Game.Screens;
using Whisk.Game.Tests.Screens.MainFlow;
using Whisk.Platform.Animation;
using Whisk.Platform.Engine;
using Whisk.Platform.Storage;

namespace Whisk.Game.Tests.Screens.Care;

/// <summary>A returning player on the main screen with a chosen balance and energy, and the two shops at hand.</summary>
internal sealed class CareShopGame : IDisposable
{
    private CareShopGame(MainFlowGame game) => Game = game;

    public MainFlowGame Game { get; }

    public UIManager Ui => Game.Ui;

    public MainScreenhandler Main => Ui.mainScreenhandler!;

    public EatableScreen Food => Main.eatableScreen!.GetComponent<EatableScreen>()!;

    public GiftScreen Gifts => Main.giftScreen!.GetComponent<GiftScreen>()!;

    public static CareShopGame Start(int coins, float energy, Action<PreferenceStore>? prefs = null) => new(MainFlowGame.OnMainScreen(p =>
    {
        p.SetInt(MainScreenhandler.FirstLaunchKey, 1);
        p.SetInt(GameCurrencyManager.CoinsKey, coins);
        p.SetFloat(EnergyManager.CurrentEnergyKey, energy);
        prefs?.Invoke(p);
    }));

    public string AnimatorState => Game.Host.Get("Whisk").GetComponent<Animator>()!.CurrentStateName ?? string.Empty;

    /// <summary>Opens the shop that sells <paramref name="item"/> with its side button, as a player does.</summary>
    public CareShop Open(CareItem item)
    {
        var food = CareItems.Foods.Contains(item);
        Game.Host.Click((food ? Main.foodBtn : Main.giftBtn)!.Path + "/Button");
        return food ? Food : Gifts;
    }

    public void Tap(CareShop shop, CareItem item) => Game.Host.Click(Button(shop, item).Path);

    public static SceneObject Button(CareShop shop, CareItem item) => shop.disableButton[shop.Items.ToList().IndexOf(item)].SceneObject;

    public static bool ShopLocked(CareShop shop) => shop.disableButton.All(b => !b.Interactable);

    /// <summary>Every button the lock holds except the send button, which gets back the state it had.</summary>
    public bool OthersLocked => Ui.buttonsAI.Where(b => b.SceneObject.Name != MainScreenLayout.SendButtonName).All(b => !b.Interactable);

    public bool OthersFree => Ui.buttonsAI.Where(b => b.SceneObject.Name != MainScreenLayout.SendButtonName).All(b => b.Interactable);

    public static float Energy => EnergyManager.instance!.currentEnergy;

    public static int Coins => Constant.coins;

    public void Dispose() => Game.Dispose();
}
