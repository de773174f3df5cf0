/*
 * Checks small layout helpers that do their work when their panel is shown, and the quit button's
 * component. Hidden creates the panel switched off, the test adds the component and fills its
 * fields, and SetActive(true) then sets it going, so the fields must be filled before that call.
 * Most results are read straight after it; only the pinned content area needs time to run.
 */
using System.Numerics;
using Whisk.Game.Services.Widgets;
using Whisk.Platform.Diagnostics;
using Whisk.Platform.Engine;
using Whisk.Platform.Hosting;
using Whisk.Platform.Services;
using Whisk.Platform.Ui;

namespace Whisk.Game.Tests.Services.Widgets;

public class LayoutAidTests
{
    /// <summary>
    /// Height over width decides. 1920/1080 and 960/540 are both 1.78, exactly nine by sixteen, and
    /// keep their scale; 2340/1080 is 2.17 and 3200/1440 is 2.22, so both are rescaled. The
    /// landscape case, 0.56, is left alone.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 2340, true)]
    [InlineData(1440, 3200, true)]
    [InlineData(1920, 1080, false)]
    public void OnlyScreensTallerThanNineBySixteenTakeTheTallScale(int width, int height, bool rescaled)
    {
        using var host = GameHost.Start();
        Screen.For(host.Engine).Set(width, height);
        var panel = Hidden(host, "Panel");
        panel.LocalScale = new Vector3(1f);
        var aid = panel.AddComponent<ResolutionAI>();
        aid.v.Add(new Vector3(0.85f));
        // Starting at -1 tells "no scale chosen" apart from index 0, the only entry in the list.
        aid.ratioindex = -1;

        panel.SetActive(true);

        Assert.Equal(width, aid.width);
        Assert.Equal(height, aid.height);
        Assert.Equal(rescaled ? new Vector3(0.85f) : Vector3.One, panel.LocalScale);
        Assert.Equal(rescaled ? 0 : -1, aid.ratioindex);
    }

    [Fact]
    public void ContentAreaStaysPinnedAndOpaqueForTheFirstSecondsAfterShowing()
    {
        using var host = GameHost.Start();
        var panel = Hidden(host, "Panel");
        var content = new SceneObject("Content", panel);
        var rt = content.AddComponent<RectTransform>();
        rt.Stretch();
        var cg = content.AddComponent<CanvasGroup>();
        cg.Alpha = 0.3f;
        // The area starts out of place and faint, so the values read after showing can only come
        // from the component.
        rt.OffsetMin = new Vector2(0f, 400f);
        var pin = panel.AddComponent<contntAi>();
        pin.rt = rt;
        pin.cg = cg;

        panel.SetActive(true);
        Assert.True(pin.bye);
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.Equal(1f, cg.Alpha);

        // Something pushes the area during the hold: the next frame puts it back.
        host.RunFor(1.5);
        rt.OffsetMin = new Vector2(0f, 250f);
        host.Step();
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.True(pin.bye);

        // About 1.75 s after showing, the hold has ended. The same push that was undone a moment
        // ago now has to stay.
        host.RunFor(0.25);
        Assert.False(pin.bye);
        rt.OffsetMin = new Vector2(0f, 250f);
        host.Step();
        Assert.Equal(new Vector2(0f, 250f), rt.OffsetMin);
    }

    [Fact]
    public void ShowingAPanelHidesItsObjectAndSetsTheBottomAlpha()
    {
        using var host = GameHost.Start();
        var panel = Hidden(host, "Panel");
        var ok = new SceneObject("Ok", host.Engine.Scenes.ActiveScene!);
        var group = new SceneObject("Bottom", host.Engine.Scenes.ActiveScene!).AddComponent<CanvasGroup>();
        var remove = panel.AddComponent<AIRemove>();
        remove.ok = ok;
        var hide = panel.AddComponent<BottomUIHideAI>();
        hide.cg = group;
        hide.val = 0.25f;

        panel.SetActive(true);

        Assert.False(ok.ActiveSelf);
        Assert.Equal(0.25f, group.Alpha);
    }

    [Fact]
    public void QuitClosesTheApplicationAndWithoutOneOnlyLogs()
    {
        using var host = GameHost.Start();
        var quit = new SceneObject("Quit", host.Engine.Scenes.ActiveScene!).AddComponent<QuitScreen>();

        // No application service is set yet, so the call may only log; the second call finds the
        // one registered below.
        quit.Quit();
        Assert.True(Log.Contains("no application to close"));

        var app = new ApplicationInfo(new UrlOpener([], new RecordingUrlLauncher()), "1.0.0");
        host.Engine.Services.Set<IApplication>(app);
        quit.Quit();
        Assert.True(app.IsQuitting);
    }

    /// <summary>
    /// Returns an inactive object, so that a component added to it does not act before its fields
    /// are set.
    /// </summary>
    private static SceneObject Hidden(HeadlessHost host, string name)
    {
        var o = new SceneObject(name, host.Engine.Scenes.ActiveScene!);
        o.SetActive(false);
        return o;
    }
}
