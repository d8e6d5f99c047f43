using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Core;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The loading screen. It survives scene loads, covers the screen while the next scene loads
/// in the background (animated label, progress bar), may show a gameplay tip and wait for a
/// key or a tap, and fades out once the new scene reports that it is ready (<see cref="LoadDone"/>).
/// The component sits on the always-active canvas root; the panel it fades is its child.
/// </summary>
public class UILoadingScreen : UIScreen
{
    /// <summary>Text of the loading progress.</summary>
    public Text? label;
    /// <summary>The tip panel.</summary>
    public GameObject? tipObj;
    /// <summary>Frame around the tip.</summary>
    public RectTransform? tipHighlightT;
    /// <summary>Text of the tip shown while loading.</summary>
    public Text? labelTip;
    /// <summary>Bar of the loading progress.</summary>
    public Image? progressFill;
    /// <summary>Scaler of the loading screen’s canvas.</summary>
    public CanvasScaler? scalar;

    public static bool init;
    public static UILoadingScreen? instance;

    /// <summary>Tips shown while loading, one picked each time.</summary>
    public List<string> tipList = new();

    public static bool waitingForUserInput;
    public static bool loading;
    public static bool loadingDone;
    public static float loadTime;
    public static bool showing;

    private float timer;
    private int counter;
    private SceneLoad? currentLoad;

    public const string SceneReadyText = "Scene ready";

    /// <summary>Run-time: the current scene has reported itself ready.</summary>
    public static bool sceneReady;

    /// <summary>Fired when a scene reports itself ready.</summary>
    public static event Action? onLoadDoneE;

    public const string LoadingText = " 加载中 ";
    public const string TapToContinue = "- 点击继续 -";

    /// <summary>The tips, in list order; one is shown at random when a load asks for a tip.</summary>
    public static readonly string[] Tips =
    {
        "Plan ahead before you build your tower",
        "每座炮塔都有自己的长处和短处\n确保你发挥他们的力量，把他们放在最佳位置",
        "在正常难度下最多只能得到4颗星星\n难度越大可获得的星星就越多",
        "你可以解锁更多的炮塔或升级现有的一个",
        "如果你困在一个关卡，尝试不同的出战单位",
        "路障是改变敌军路线的廉价选择",
        "敌人的护盾在不被攻击时会随着时间的推移而再生",
        "自动加农炮和重炮对敌人群有效，但无法攻击空军",
        "空军不会被时间场发生器减速",
        "激光束和电离场发生器可以在几秒钟内阻止护盾的再生",
        "光束激光攻击会随着时间的推移造成额外的伤害，并且需要时间来达到最高伤害",
        "激光束会试图瞄准护盾最多的单位，或者在没有护盾的情况下瞄准命中率最高的单位",
        "高斯加农炮总是以命中点和护盾最多的单位为目标",
        "防空炮总是优先攻击空中目标而不是地面目标",
        "所有的攻击，除了激光束，对护盾都不太有效",
        "所有的攻击，除了防空炮，对空中单位都不太有效",
        "电离场发生器是一种非常有效的对敌群的护盾",
        "战线长并不是最好的，当你缺乏火力的时候就不是了",
        "地雷在空间不足时很有用",
        "在尝试更高的难度之前，先升级一下炮塔",
        "有护盾的敌人在护盾消失前不会受到伤害",
        "提前刷兵会给你额外的资源",
        "在普通难度和困难难度下，遗漏的敌人仍然会给予你少量的资源",
        "虽然不鼓励这么做，但你可以重复完成一个关卡来获取奖励",
    };

    static UILoadingScreen()
    {
        StaticState.Register(static () =>
        {
            init = false;
            instance = null;
            waitingForUserInput = false;
            loading = false;
            loadingDone = false;
            loadTime = 0f;
            showing = false;
            showingProgress = false;
            sceneReady = false;
            onLoadDoneE = null;
        });
    }

    /// <summary>Makes the loading screen when the run has none yet; it then lives for the whole run.</summary>
    public static UILoadingScreen Ensure()
    {
        if (instance is { IsAlive: true })
            return instance;
        init = false;
        var root = FrontEndKit.Canvas("LoadingScreenCanvas", 1000);
        var panel = FrontEndKit.Fill(root, "LoadingScreen");
        FrontEndKit.AddImage(panel, new Color(0.06f, 0.07f, 0.1f, 1f), 0f);
        panel.AddComponent<CanvasGroup>();

        var lb = FrontEndKit.Label(panel, "Label", new Vector2(0, 60), new Vector2(600, 48), LoadingText, FrontEndKit.HeaderSize, FrontEndKit.TextColor, TextAnchor.MiddleCenter, FrontEndKit.Centre, FrontEndKit.Centre);
        var track = FrontEndKit.Panel(panel, "ProgressTrack", FrontEndKit.Centre, FrontEndKit.Centre, new Vector2(0, 110), new Vector2(560, 14), new Color(0.18f, 0.2f, 0.26f, 1f), 7f, edge: false);
        var fill = FrontEndKit.Fill(track, "Fill");
        var fillImg = FrontEndKit.AddImage(fill, new Color(0xF5 / 255f, 0xC5 / 255f, 0x42 / 255f), 7f);
        fillImg.Type = Image.Kind.Filled;
        fillImg.FillAmount = 0f;

        var tip = FrontEndKit.Rect(panel, "Tip", FrontEndKit.Centre, FrontEndKit.Centre, new Vector2(0, -60), new Vector2(900, 120));
        var tipBg = FrontEndKit.Panel(tip, "TipBG", FrontEndKit.Centre, FrontEndKit.Centre, Vector2.Zero, new Vector2(900, 80), FrontEndKit.PanelColor, 8f);
        var tipLabel = FrontEndKit.Label(tip, "TipText", Vector2.Zero, new Vector2(860, 80), "", FrontEndKit.BodySize, FrontEndKit.TextColor, TextAnchor.MiddleCenter, FrontEndKit.Centre, FrontEndKit.Centre);
        tip.SetActive(false);

        var screen = root.AddComponent<UILoadingScreen>();
        if (!screen.IsAlive || instance != screen)
            return instance!;
        screen.thisObj = panel;
        screen.rectT = panel.GetComponent<RectTransform>();
        screen.canvasGroup = panel.GetComponent<CanvasGroup>();
        screen.canvasGroup!.Alpha = 0f;
        if (root.GetComponent<CanvasGroup>() is { } rootGroup)
            rootGroup.Alpha = 1f;
        screen.label = lb;
        screen.tipObj = tip;
        screen.tipHighlightT = tipBg.GetComponent<RectTransform>();
        screen.labelTip = tipLabel;
        screen.progressFill = fillImg;
        panel.SetActive(false);
        return screen;
    }

    protected override void OnCreate()
    {
        if (init && instance is { IsAlive: true })
        {
            // A copy in a newly loaded scene: the first one stays.
            GameObject.Destroy(GameObject.Transform.Root.GameObject);
            return;
        }

        init = true;
        base.OnCreate();
        instance = this;
        tipList.Clear();
        tipList.AddRange(Tips);
        scalar = GameObject.GetComponent<CanvasScaler>() ?? GameObject.Transform.Parent?.GameObject.GetComponent<CanvasScaler>();
        GameObject.DontDestroyOnLoad(GameObject.Transform.Root.GameObject);
        SceneChanger.Current = LoadingSceneChanger.Instance;
        showing = false;
    }

    protected override void OnDestroy()
    {
        if (instance != this)
            return;
        instance = null;
        init = false;
        if (SceneChanger.Current == LoadingSceneChanger.Instance)
            SceneChanger.Current = EngineSceneChanger.Instance;
    }

    /// <summary>Shows the loading screen and loads <paramref name="sceneName"/> behind it.</summary>
    public static void Load(string sceneName, bool showTip = false)
    {
        var screen = instance is { IsAlive: true } ? instance : Ensure();
        screen._Load(sceneName, showTip);
    }

    /// <summary>Loads the scene that is active now again.</summary>
    public static void Reload(bool showTip = false) => Load(World.Current.Scenes.ActiveSceneName, showTip);

    public void _Load(string sceneName, bool showTip)
    {
        if (loading && !loadingDone)
        {
            Log.Warning($"A scene is loading already; \"{sceneName}\" is not loaded.");
            return;
        }

        StartRoutine(LoadRoutine(sceneName, showTip));
    }

    private IEnumerator LoadRoutine(string sceneName, bool showTip)
    {
        scalar?.SetReferenceWidth(UIControl.GetActiveScale());
        loading = true;
        loadingDone = false;
        counter = 0;
        timer = 0f;
        if (progressFill is not null)
            progressFill.FillAmount = 0f;
        if (label is not null)
        {
            label.Value = LoadingText;
            label.Color = FrontEndKit.TextColor;
        }

        if (showTip && tipList.Count > 0 && labelTip is not null)
        {
            // A tip is for looks: it must not draw from the game's own random source.
            labelTip.Value = tipList[Rand.Cosmetic.Range(0, tipList.Count)];
            yield return null;
            if (tipHighlightT is not null)
            {
                var lines = labelTip.GetLines().Count;
                var height = (Math.Max(1, lines) * labelTip.FontSize * 1.4f) + 24f;
                tipHighlightT.SizeDelta = new Vector2(tipHighlightT.SizeDelta.X, height + 5f);
            }

            tipObj?.SetActive(true);
        }
        else
        {
            tipObj?.SetActive(false);
        }

        waitingForUserInput = showTip;
        _Show();
        showing = true;
        yield return new WaitForRealSeconds(0.35f);

        loadTime = 0f;
        LoadStarted();
        currentLoad = World.Scenes.LoadSceneAsync(sceneName);
        while (!currentLoad.IsDone)
            yield return null;
        if (progressFill is not null)
            progressFill.FillAmount = 1f;
        if (!currentLoad.IsValid)
        {
            // Nothing was loaded: take the screen away rather than leave the player behind it.
            waitingForUserInput = false;
            loading = false;
            Hide();
        }

        loadingDone = true;
        currentLoad = null;
    }

    /// <summary>The new scene is ready: the screen fades out, unless it waits for the player's tap.</summary>
    public static void LoadDone()
    {
        // A word from the scene being left (its hand-over timer) while the next one is still on
        // its way is not this load's end: the screen stays until the new scene says so.
        if (loading && !loadingDone && instance?.currentLoad is not { IsDone: true })
            return;
        sceneReady = true;
        Log.Info(SceneReadyText);
        onLoadDoneE?.Invoke();
        if (!loading)
            return;
        loadingDone = true;
        if (waitingForUserInput)
            return;
        loading = false;
        Hide();
    }

    /// <summary>Words over the bar while a retried wave is brought back.</summary>
    public const string RetryText = " 正在回到本波开始 ";

    private static bool showingProgress;

    /// <summary>
    /// Covers the game while a retried wave is replayed up to its start, the bar at
    /// <paramref name="progress"/> (0 to 1). Nothing happens when the run has no loading screen.
    /// </summary>
    public static void ShowProgress(float progress)
    {
        if (instance is not { IsAlive: true } screen || (loading && !showingProgress))
            return;
        if (!showingProgress)
        {
            showingProgress = true;
            screen.tipObj?.SetActive(false);
            if (screen.label is not null)
            {
                screen.label.Value = RetryText;
                screen.label.Color = FrontEndKit.TextColor;
            }

            screen._Show(true);
            showing = true;
        }

        if (screen.progressFill is not null)
            screen.progressFill.FillAmount = Math.Clamp(progress, 0f, 1f);
    }

    /// <summary>Takes away what <see cref="ShowProgress"/> put up.</summary>
    public static void HideProgress()
    {
        if (!showingProgress)
            return;
        showingProgress = false;
        if (instance is { IsAlive: true } screen && screen.progressFill is not null)
            screen.progressFill.FillAmount = 1f;
        Hide();
    }

    /// <summary>A new scene is on its way: it is not ready until it says so.</summary>
    public static void LoadStarted() => sceneReady = false;

    public static bool IsShowing() => showing;

    public static void Show()
    {
        if (instance is { IsAlive: true })
        {
            instance._Show();
            showing = true;
        }
    }

    public static void Hide()
    {
        if (instance is { IsAlive: true })
        {
            instance._Hide();
            showing = false;

            // The scene under the fading screen takes the player's input at once.
            if (instance.canvasGroup is not null)
            {
                instance.canvasGroup.BlocksRaycasts = false;
                instance.canvasGroup.Interactable = false;
            }
        }
    }

    protected override void OnFrame()
    {
        if (!loading)
            return;
        if (!loadingDone)
        {
            timer -= Time.UnscaledDeltaTime;
            if (timer < 0f && label is not null)
            {
                counter = (counter + 1) % 4;
                label.Value = Dots[counter];
                timer = 0.25f;
            }

            if (currentLoad is not null && progressFill is not null)
                progressFill.FillAmount = currentLoad.Progress;
        }

        loadTime += Time.UnscaledDeltaTime;

        if (loadingDone && waitingForUserInput && label is not null)
        {
            label.Value = TapToContinue;
            var c = label.Color;
            label.Color = new Color(c.R, c.G, c.B, (Time.GameSeconds % 0.75) > 0.25 ? 1f : 0f);
            var input = World.Input;
            if (input.AnyKeyDown || input.GetMouseButtonDown(0) || input.TouchCount > 0)
            {
                waitingForUserInput = false;
                loading = false;
                label.Color = new Color(c.R, c.G, c.B, 1f);
                Hide();
            }
        }
    }

    /// <summary>The label with no dots, then one, two and three dots on each side.</summary>
    private static readonly string[] Dots =
    {
        LoadingText,
        "." + LoadingText + ".",
        ".." + LoadingText + "..",
        "..." + LoadingText + "...",
    };
}
