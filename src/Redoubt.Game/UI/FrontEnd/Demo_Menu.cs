using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>A scene picker for the four demonstration levels, with a description of each on hover.</summary>
public class Demo_Menu : Component
{
    /// <summary>One button per demo level.</summary>
    public List<UIButton> buttonList = new();
    /// <summary>Text describing the level under the pointer.</summary>
    public Text? lbTooltip;
    /// <summary>Preview image of the level under the pointer.</summary>
    public Image? imgPreview;
    /// <summary>Preview image of each demo level, in button order.</summary>
    public List<Image> previewImgList = new();
    /// <summary>Name and description of each demo level, in button order.</summary>
    public List<LvlInfo> levelInfoList = new();

    /// <summary>A demonstration level: its scene and what it shows.</summary>
    public class LvlInfo
    {
        /// <summary>Name of the level.</summary>
        public string lvlName = "";
        /// <summary>Description of the level.</summary>
        public string lvlDesp = "";
    }

    public static readonly (string Name, string Desp)[] Levels =
    {
        ("Demo_Linear", "A simple level with 3 linear paths"),
        ("Demo_LinearLoop", "A level with single path traverse through a buildable grid, allow player to alter the creep route on the run"),
        ("Demo_BranchingPath", "A level with branching path, each travel through island(s) of buildable grid.\nThe creep will choose the shortest route to their destination\nThis level uses procedural generation for the incoming creep"),
        ("Demo_Platform", "A path on top of a single buildable grid of unconventional layout\nThis level is set to endless mode and uses procedural generation for the incoming creep"),
    };

    /// <summary>Builds the picker: a button per level, the description box and a way back to the menu.</summary>
    public static Demo_Menu Build(GameObject canvas)
    {
        var panel = FrontEndKit.Panel(canvas, "DemoMenu", FrontEndKit.Centre, FrontEndKit.Centre, Vector2.Zero, new Vector2(900, 520), FrontEndKit.PanelColor, 12f);
        FrontEndKit.Label(panel, "Title", new Vector2(0, 20), new Vector2(900, 44), "演示关卡", FrontEndKit.TitleSize, FrontEndKit.TextColor, TextAnchor.MiddleCenter);
        var menu = panel.AddComponent<Demo_Menu>();
        for (var i = 0; i < Levels.Length; i++)
            menu.buttonList.Add(FrontEndKit.Button(panel, "Button" + i, FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(40, 88 + (i * 64)), new Vector2(300, 52), Levels[i].Name));
        var tip = FrontEndKit.Panel(panel, "Tooltip", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(372, 88), new Vector2(488, 244), new Color(0.1f, 0.12f, 0.17f, 0.9f), 8f);
        menu.lbTooltip = FrontEndKit.Label(tip, "Text", new Vector2(16, 16), new Vector2(456, 212), "", FrontEndKit.BodySize, FrontEndKit.TextColor);
        var back = FrontEndKit.Button(panel, "ButtonBack", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(200, 48), "返回", FrontEndKit.HeaderSize);
        FrontEndKit.OnClick(back, () => UILoadingScreen.Load(Scenes.MenuScene.SceneName, false));
        return menu;
    }

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < buttonList.Count; i++)
            buttonList[i].SetCallback(OnHoverButton, OnExitButton, OnButton);
        levelInfoList.Clear();
        foreach (var (name, desp) in Levels)
            levelInfoList.Add(new LvlInfo { lvlName = name, lvlDesp = desp });

        // A demonstration level that this build does not carry cannot be started (its description still shows).
        for (var i = 0; i < buttonList.Count && i < levelInfoList.Count; i++)
            FrontEndKit.SetInteractable(buttonList[i], Scenes.DemoScenes.IsPlayable(World, levelInfoList[i].lvlName));
        OnExitButton(null);
        UILoadingScreen.LoadDone();
    }

    public void OnHoverButton(GameObject? butObj)
    {
        var idx = GetButtonIndex(butObj);
        if (idx < levelInfoList.Count && lbTooltip is not null)
            lbTooltip.Value = levelInfoList[idx].lvlDesp;
        if (imgPreview is not null)
        {
            if (idx < previewImgList.Count)
                imgPreview.Sprite = previewImgList[idx].Sprite;
            imgPreview.GameObject.SetActive(idx < previewImgList.Count);
        }
    }

    public void OnExitButton(GameObject? butObj)
    {
        if (lbTooltip is not null)
            lbTooltip.Value = "";
        imgPreview?.GameObject.SetActive(false);
    }

    public void OnButton(GameObject? butObj, int pointerId)
    {
        var idx = GetButtonIndex(butObj);
        if (idx < levelInfoList.Count && Scenes.DemoScenes.IsPlayable(World, levelInfoList[idx].lvlName))
            World.Scenes.LoadScene(levelInfoList[idx].lvlName);
    }

    private int GetButtonIndex(GameObject? obj) => UI.GetItemIndex(obj, buttonList);
}
