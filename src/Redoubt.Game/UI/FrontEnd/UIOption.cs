using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;
using Redoubt.Game.Progress;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The settings screen. The menu's copy offers every setting, the tutorial reset and the reset
/// of all progress (behind a confirmation panel); the in-play copy (<see cref="inGameMenu"/>)
/// offers only what makes sense during a level, and its back button only hides it.
/// </summary>
public partial class UIOption : UIScreen
{
    /// <summary>The options opened from a level rather than the main menu.</summary>
    public bool inGameMenu;
    /// <summary>Button that closes the options.</summary>
    public UIButton? buttonBack;
    /// <summary>Button that switches the graphics quality.</summary>
    public UIButton? buttonQuality;
    /// <summary>Button that switches the colour rotation.</summary>
    public UIButton? buttonColorRotation;
    /// <summary>Button that switches the sound.</summary>
    public UIButton? buttonSound;
    /// <summary>Button that switches camera shake.</summary>
    public UIButton? buttonShake;
    /// <summary>Button that shows the tutorial again.</summary>
    public UIButton? buttonResetTutorial;
    /// <summary>Button that asks to clear the progress.</summary>
    public UIButton? buttonClearProgress;
    /// <summary>The panel that asks to confirm clearing the progress.</summary>
    public CanvasGroup? canvasClearPanel;
    /// <summary>Button that keeps the progress after all.</summary>
    public UIButton? buttonClearCancel;
    /// <summary>Button that clears the progress.</summary>
    public UIButton? buttonClearConfirm;
    /// <summary>Button that switches quick build.</summary>
    public UIButton? buttonQuickBuild;
    /// <summary>Button that switches the big UI.</summary>
    public UIButton? buttonBigUI;
    /// <summary>Controls of the options that apply in play.</summary>
    public GameObject? controlObj;

    public static UIOption? instance;
    [RuntimeState]
    public bool confirmingClear;

    public const string On = "开";
    public const string Off = "关";
    public const string Big = "大";
    public const string Normal = "正常";
    public const string TutorialResetMessage = "教程已重置";
    public const string ProgressResetMessage = "All progress has been reset. Reloading...";

    static UIOption()
    {
        StaticState.Register(static () =>
        {
            instance = null;
        });
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        FrontEndKit.OnClick(buttonBack, OnBackButton);
        FrontEndKit.OnClick(buttonSound, OnSoundButton);
        UpdateSoundLabel();

        if (!inGameMenu)
        {
            FrontEndKit.OnClick(buttonClearProgress, OnClearProgressButton);
            FrontEndKit.OnClick(buttonClearCancel, CloseClearConfirmPanel);
            FrontEndKit.OnClick(buttonClearConfirm, OnClearConfirmButton);
            CloseClearPanelAtOnce();
            FrontEndKit.OnClick(buttonResetTutorial, OnResetTutorialButton);

            if (DevControl.IsMobile())
            {
                UIControl.LoadTouchMode();
                FrontEndKit.OnClick(buttonQuickBuild, OnQuickBuildButton);
                UpdateQuickBuildLabel();
                UIControl.LoadBigUI();
                FrontEndKit.OnClick(buttonBigUI, OnBigUIButton);
                UpdateBigUILabel();
            }
            else
            {
                buttonQuickBuild?.rootT?.Parent?.GameObject.SetActive(false);
                buttonBigUI?.rootT?.Parent?.GameObject.SetActive(false);
                controlObj?.SetActive(false);
            }
        }

        // Each scene's options screen applies the stored quality when the scene starts.
        var quality = Prefs.GetInt(SaveKeys.Quality, 2);
        Application.SetQualityLevel(quality, true);
        FrontEndKit.OnClick(buttonQuality, OnQualityButton);
        FrontEndKit.SetLabel(buttonQuality, UIMenuControl.QualityLabel(Application.QualityLevel));

        // The switch is the sky colour changer's own, so flipping it here starts or stops the walk at once.
        Skybox_ColorChanger.enableColorChange = Prefs.GetInt(SaveKeys.ColorRotation, 0) == 0;
        FrontEndKit.OnClick(buttonColorRotation, OnColorRotationButton);
        UpdateColorRotationLabel();

        CameraControl.LoadEnableCamShake();
        FrontEndKit.OnClick(buttonShake, OnShakeButton);
        UpdateShakeLabel();

        SetUpDesktop();
        LayoutRows();
        _Hide(true);
    }

    public static void Show()
    {
        if (instance is not { IsAlive: true })
            return;
        instance.RefreshDesktop();
        instance._Show();
    }

    public static void Hide()
    {
        if (instance is not { IsAlive: true })
            return;
        instance.CloseClearPanelAtOnce();
        instance._Hide();
    }

    /// <summary>Whether the screen is up (shown, or fading in).</summary>
    public static bool IsOn() => instance is { IsAlive: true } && instance.thisObj is { ActiveSelf: true } && instance.canvasGroup is { Interactable: true };

    private void CloseClearPanelAtOnce()
    {
        if (canvasClearPanel is not null)
        {
            UI.StopFade(canvasClearPanel);
            canvasClearPanel.Alpha = 0f;
            canvasClearPanel.Interactable = false;
            canvasClearPanel.BlocksRaycasts = false;
            canvasClearPanel.GameObject.SetActive(false);
        }

        confirmingClear = false;
    }

    /// <summary>Cancels the clear-progress confirmation when it is open.</summary>
    public void CloseClearConfirmPanel()
    {
        if (!confirmingClear || canvasClearPanel is null)
            return;
        canvasClearPanel.Interactable = false;
        canvasClearPanel.BlocksRaycasts = false;
        UI.FadeOut(canvasClearPanel, 0.15f, canvasClearPanel.GameObject);
        confirmingClear = false;
    }

    public void OnBackButton()
    {
        if (!inGameMenu)
            UIMenuControl.Show();
        Hide();
    }

    public void OnSoundButton()
    {
        AudioManager.soundOn = !AudioManager.soundOn;
        AudioManager.SaveSoundOn();
        UpdateSoundLabel();
        CloseClearConfirmPanel();
    }

    public void OnQualityButton()
    {
        var level = (Application.QualityLevel + 1) % 3;
        Application.SetQualityLevel(level, true);
        FrontEndKit.SetLabel(buttonQuality, UIMenuControl.QualityLabel(level));
        Prefs.SetInt(SaveKeys.Quality, level);
        CloseClearConfirmPanel();
    }

    public void OnColorRotationButton()
    {
        Skybox_ColorChanger.enableColorChange = !Skybox_ColorChanger.enableColorChange;
        UpdateColorRotationLabel();

        // Stored inverted: 1 means the rotation is off.
        Prefs.SetInt(SaveKeys.ColorRotation, Skybox_ColorChanger.enableColorChange ? 0 : 1);
    }

    public void OnQuickBuildButton()
    {
        UIControl.touchMode = !UIControl.touchMode;
        UpdateQuickBuildLabel();
        UIControl.SaveTouchMode();
        CloseClearConfirmPanel();
    }

    public void OnBigUIButton()
    {
        UIControl.enableBigUI = !UIControl.enableBigUI;
        UpdateBigUILabel();
        UIControl.SaveBigUI();
        CloseClearConfirmPanel();
    }

    public void OnShakeButton()
    {
        CameraControl.enableCamShake = !CameraControl.enableCamShake;
        UpdateShakeLabel();
        CameraControl.SaveEnableCamShake();
        CloseClearConfirmPanel();
    }

    public void OnResetTutorialButton()
    {
        foreach (var key in TutorialKeys)
            Prefs.SetInt(key, 0);
        MenuMessage.Display(TutorialResetMessage);
    }

    /// <summary>The tutorial's "already shown" flags, which the reset clears.</summary>
    public static readonly string[] TutorialKeys =
    {
        SaveKeys.TutPathing, SaveKeys.TutSpawn, SaveKeys.TutShield, SaveKeys.TutUpgrade, SaveKeys.TutBlock,
    };

    public void OnClearProgressButton()
    {
        if (confirmingClear)
        {
            CloseClearConfirmPanel();
            return;
        }

        if (canvasClearPanel is null)
            return;
        confirmingClear = true;
        canvasClearPanel.Interactable = true;
        canvasClearPanel.BlocksRaycasts = true;
        UI.FadeIn(canvasClearPanel, 0.15f, canvasClearPanel.GameObject);
    }

    public void OnClearConfirmButton() => StartRoutine(ResetProgress());

    private IEnumerator ResetProgress()
    {
        CloseClearConfirmPanel();
        ProgressManager.ClearSave();
        yield return new WaitForSeconds(0.25f);
        MenuMessage.Display(ProgressResetMessage);
        yield return new WaitForSeconds(1f);
        UILoadingScreen.Reload(false);
    }

    private void UpdateSoundLabel() => FrontEndKit.SetLabel(buttonSound, AudioManager.soundOn ? On : Off);

    private void UpdateQuickBuildLabel() => FrontEndKit.SetLabel(buttonQuickBuild, UIControl.touchMode ? Off : On);

    private void UpdateBigUILabel() => FrontEndKit.SetLabel(buttonBigUI, UIControl.enableBigUI ? Big : Normal);

    private void UpdateColorRotationLabel() => FrontEndKit.SetLabel(buttonColorRotation, Skybox_ColorChanger.enableColorChange ? On : Off);

    private void UpdateShakeLabel() => FrontEndKit.SetLabel(buttonShake, CameraControl.enableCamShake ? On : Off);

    protected override void OnFrame()
    {
        if (!IsOn() || UILoadingScreen.IsShowing())
            return;
        if (FrontEndKit.TakeEscape())
        {
            if (confirmingClear)
                CloseClearConfirmPanel();
            else
                OnBackButton();
        }
    }
}
