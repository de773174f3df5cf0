using Whisk.Platform.Engine;
using Whisk.Platform.Ui;

namespace Whisk.Game.Services.Tutorial;

/// <summary>A left/right carousel: one panel of <see cref="PanelList"/> at a time, an arrow on each side while there is more that way.</summary>
public sealed class PanelSelection : Component
{
    /// <summary>How long after opening the first panel is settled, so whatever was left open before is put away.</summary>
    public const float SettleSeconds = 0.01f;

    public List<SceneObject> PanelList = [];

    public int selectedPanel;

    public Button? lbtn;

    public Button? rbtn;

    protected override void OnEnable()
    {
        selectedPanel = 0;
        Show(lbtn, false);
        Invoke(SetDefaultPanel, SettleSeconds);
    }

    protected override void OnDisable()
    {
        foreach (var panel in PanelList)
        {
            Show(panel, false);
        }
    }

    public void SetDefaultPanel()
    {
        if (selectedPanel == 0)
        {
            Show(lbtn, false);
            Show(rbtn, true);
        }

        SetOtherPanel(0);
    }

    public void SetOtherPanel(int val)
    {
        for (var index = 0; index < PanelList.Count; index++)
        {
            Show(PanelList[index], index == val);
        }
    }

    public void LeftMove()
    {
        if (selectedPanel > 0)
        {
            selectedPanel--;
            SetOtherPanel(selectedPanel);
        }

        Show(lbtn, selectedPanel != 0);
        Show(rbtn, true);
    }

    public void RightMove()
    {
        if (selectedPanel < PanelList.Count - 1)
        {
            selectedPanel++;
            SetOtherPanel(selectedPanel);
        }

        Show(lbtn, true);
        Show(rbtn, selectedPanel != PanelList.Count - 1);
    }

    private static void Show(Button? button, bool on) => Show(button?.SceneObject, on);

    private static void Show(SceneObject? o, bool on)
    {
        if (o is not null && o.ActiveSelf != on)
        {
            o.SetActive(on);
        }
    }
}
