using Whisk.Game.Care;
using Whisk.Game.Services;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Net;

namespace Whisk.Game.Screens;

/// <summary>
/// The send rule the typed questions share: energy is looked at first and spent last, so a question that will not
/// leave (no energy, no network, an empty field) costs nothing.
/// </summary>
internal static class TypedQuestion
{
    public static void Send(Engine engine, string sender, string designEvent, string appEvent, Func<string> readText, Action<string> send)
    {
        var energy = EnergyManager.instance;
        if (energy is null)
        {
            Log.Warning($"{sender}: no energy keeper to charge the typed question");
            return;
        }

        var enough = false;
        energy.AnswerQuestionForMic(ok => enough = ok);
        if (!enough)
        {
            UIManager.instance?.OutOfEnergyScreenEnable();
            return;
        }

        Analytics.instance?.LogDesignEvent(designEvent);
        BackendInit.BackendEvent(appEvent);
        if (!Reachability.IsReachable(engine))
        {
            UIManager.instance?.EnableInterConnectivityPopup();
            return;
        }

        var text = readText();
        if (text.Length == 0)
        {
            return;
        }

        energy.AnswerQuestion(charged =>
        {
            if (!charged)
            {
                UIManager.instance?.OutOfEnergyScreenEnable();
                return;
            }

            send(text);
        });
    }
}
