using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The main menu: level select, options, the demo levels and quit, and three quick settings
/// (sound, graphics quality, quick build). After a won level it opens straight on the level select.
/// </summary>
public class UIMenuControl : UIScreen
{
    public static bool straightToLevelSelect;

    /// <summary>Button that opens the level select.</summary>
    public UIButton? buttonLevelSelect;
    /// <summary>Button that opens the options.</summary>
    public UIButton? buttonOption;
    /// <summary>Button that shows the credits.</summary>
    public UIButton? buttonCredits;
    /// <summary>Button that opens the demo levels.</summary>
    public UIButton? buttonDemo;
    /// <summary>Button that quits the game.</summary>
    public UIButton? buttonQuit;
    /// <summary>Button that switches the graphics quality.</summary>
    public UIButton? buttonQuality;
    /// <summary>Button that switches the sound.</summary>
    public UIButton? buttonSound;
    /// <summary>Button that switches quick build.</summary>
    public UIButton? buttonQuickBuild;
    /// <summary>Text of the game’s version.</summary>
    public Text? lbVersion;

    public static UIMenuControl? instance;

    /// <summary>Raised once per menu scene, on the first frame in which the menu can take the player's input.</summary>
    public static event Action? readyForInput;

    private bool reportedReady;

    public const string SoundOn = "开";
    public const string SoundOff = "关";

    static UIMenuControl()
    {
        StaticState.Register(static () =>
        {
            straightToLevelSelect = false;
            instance = null;
        });
    }

    /// <summary>The label of a graphics quality level.</summary>
    public static string QualityLabel(int level) => level switch
    {
        0 => "低",
        1 => "正常",
        _ => "高",
    };

    // The way into the game breathes gently, so that a first-time player's eye finds it.
    private static void Pulse(UIButton button)
    {
        if (button.rootObj?.GetComponent<RectTransform>() is not { } rt)
            return;

        // Grow about the button's middle rather than its top edge.
        rt.AnchoredPosition += new Vector2(rt.SizeDelta.X * (0.5f - rt.Pivot.X), rt.SizeDelta.Y * (0.5f - rt.Pivot.Y));
        rt.Pivot = new Vector2(0.5f, 0.5f);
        button.rootObj.AddComponent<UI_AnimateScale>().magnitude = 0.04f;
    }

    /// <summary>Builds the menu panel under <paramref name="canvas"/>.</summary>
    public static UIMenuControl Build(GameObject canvas)
    {
        var root = FrontEndKit.Fill(canvas, "MainMenu");
        var column = FrontEndKit.Panel(root, "Column", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(64, 48), new Vector2(360, 456), FrontEndKit.PanelColor, 12f);
        FrontEndKit.Label(column, "Title", new Vector2(0, 28), new Vector2(360, 80), UISplash.TitleText, 64f, FrontEndKit.TextColor, TextAnchor.MiddleCenter);
        FrontEndKit.Label(column, "Subtitle", new Vector2(0, 104), new Vector2(360, 30), UISplash.SubtitleText, FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleCenter);

        var menu = root.AddComponent<UIMenuControl>();
        var y = 152f;
        UIButton Big(string name, string label)
        {
            var b = FrontEndKit.Button(column, name, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(280, 56), label, FrontEndKit.HeaderSize);
            y += 72f;
            return b;
        }

        menu.buttonLevelSelect = Big("ButtonLevelSelect", "开始游戏");
        Pulse(menu.buttonLevelSelect);
        menu.buttonOption = Big("ButtonOption", "设置");
        menu.buttonDemo = Big("ButtonDemo", "演示关卡");
        menu.buttonQuit = Big("ButtonQuit", "退出");

        var quick = FrontEndKit.Panel(root, "QuickSettings", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(64, 520), new Vector2(360, 168), FrontEndKit.PanelColor, 12f);
        UIButton Row(string name, string caption, float rowY, out GameObject rowObj)
        {
            rowObj = FrontEndKit.Rect(quick, name + "Row", FrontEndKit.TopLeft, FrontEndKit.TopLeft, new Vector2(16, rowY), new Vector2(328, 44));
            FrontEndKit.Label(rowObj, "Caption", new Vector2(0, 0), new Vector2(200, 44), caption, FrontEndKit.BodySize, FrontEndKit.SecondaryText, TextAnchor.MiddleLeft);
            return FrontEndKit.Button(rowObj, name, new Vector2(1f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(112, 44), "", FrontEndKit.BodySize);
        }

        menu.buttonSound = Row("ButtonSound", "声音", 8, out _);
        menu.buttonQuality = Row("ButtonQuality", "画质", 58, out _);
        menu.buttonQuickBuild = Row("ButtonQuickBuild", "快速建造", 108, out _);

        menu.lbVersion = FrontEndKit.Label(root, "Version", new Vector2(-24, -16), new Vector2(300, 24), "", FrontEndKit.SmallSize, FrontEndKit.SecondaryText, TextAnchor.LowerRight, new Vector2(1f, 1f), new Vector2(1f, 1f));
        return menu;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
        PerkManager.testScene = false;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        FrontEndKit.OnClick(buttonLevelSelect, OnLevelSelectButton);
        FrontEndKit.OnClick(buttonOption, OnOptionButton);
        FrontEndKit.OnClick(buttonDemo, OnDemoButton);
        FrontEndKit.OnClick(buttonQuit, OnQuitButton);
        FrontEndKit.OnClick(buttonSound, OnSoundButton);
        UpdateSoundLabel();

        if (DevControl.IsMobile())
        {
            UIControl.LoadTouchMode();
            FrontEndKit.OnClick(buttonQuickBuild, OnQuickBuildButton);
            UpdateQuickBuildLabel();
        }
        else
        {
            buttonQuickBuild?.rootT?.Parent?.GameObject.SetActive(false);

            // The quick settings panel loses the row.
            if (buttonQuickBuild?.rootT?.Parent?.Parent?.GameObject.GetComponent<RectTransform>() is { } quick)
                quick.SizeDelta = new Vector2(quick.SizeDelta.X, quick.SizeDelta.Y - 50f);
        }

        FrontEndKit.OnClick(buttonQuality, OnQualityButton);
        FrontEndKit.SetLabel(buttonQuality, QualityLabel(Application.QualityLevel));

        if (straightToLevelSelect)
        {
            straightToLevelSelect = false;
            UILevelSelect.Show(true);
            _Hide(true);
        }
        else
        {
            _Show(true);
        }

        if (lbVersion is not null)
            lbVersion.Value = "version " + DevControl.GetVersion();

        StartRoutine(HandOver());
    }

    private static IEnumerator HandOver()
    {
        yield return new WaitForSeconds(0.5f);
        UILoadingScreen.LoadDone();
    }

    protected override void OnFrame()
    {
        if (!reportedReady && !UISplash.IsUp() && !UILoadingScreen.IsShowing())
        {
            reportedReady = true;
            readyForInput?.Invoke();
        }
    }

    public static void Show()
    {
        if (instance is { IsAlive: true })
            instance._Show();
    }

    public static void Hide()
    {
        if (instance is { IsAlive: true })
            instance._Hide();
    }

    /// <summary>Makes the menu open straight at the level select the next time it loads.</summary>
    public static void StraightToLevelSelect() => straightToLevelSelect = true;

    public void OnLevelSelectButton()
    {
        UILevelSelect.Show(false);
        _Hide();
    }

    public void OnOptionButton()
    {
        UIOption.Show();
        _Hide();
    }

    public void OnDemoButton() => UILoadingScreen.Load(Scenes.DemoScenes.MenuSceneName, false);

    public void OnQuitButton()
    {
        Log.Info("Quit from the main menu");
        Application.Quit();
    }

    public void OnSoundButton()
    {
        AudioManager.soundOn = !AudioManager.soundOn;
        AudioManager.SaveSoundOn();
        UpdateSoundLabel();
    }

    public void OnQualityButton()
    {
        var level = (Application.QualityLevel + 1) % 3;
        Application.SetQualityLevel(level, true);

        // Stored here as well, so the choice holds in the next scene and the next run.
        Prefs.SetInt(SaveKeys.Quality, level);
        FrontEndKit.SetLabel(buttonQuality, QualityLabel(level));
    }

    public void OnQuickBuildButton()
    {
        UIControl.touchMode = !UIControl.touchMode;
        UpdateQuickBuildLabel();
        UIControl.SaveTouchMode();
    }

    private void UpdateSoundLabel() => FrontEndKit.SetLabel(buttonSound, AudioManager.soundOn ? SoundOn : SoundOff);

    // Quick build is the absence of touch mode's confirming second tap.
    private void UpdateQuickBuildLabel() => FrontEndKit.SetLabel(buttonQuickBuild, UIControl.touchMode ? SoundOff : SoundOn);
}
