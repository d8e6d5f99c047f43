using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Replays;
using Redoubt.Game.Waves;

namespace Redoubt.Game.UI;

/// <summary>
/// The spawn button with its countdown, the fast-forward button and the pause button. Space and
/// Return reach the same actions through <see cref="OnFFButton()"/> and <see cref="OnSpawnButton()"/>.
/// </summary>
public class UIHUDButton : Component
{
    public const string SpawnText = "Spawn";
    public const string NormalSpeedText = ">";
    public const string FastText = ">>";

    /// <summary>Button that calls the next wave.</summary>
    public UIButton buttonSpawn = new();
    /// <summary>Bar of the time left to the next wave.</summary>
    public Slider? sliderSpawnTimer;
    /// <summary>Button that opens the perk menu.</summary>
    public UIButton buttonPerk = new();
    /// <summary>Fast-forward button.</summary>
    public UIButton buttonFF = new();
    /// <summary>Pause button.</summary>
    public UIButton buttonPause = new();
    public static UIHUDButton? instance;

    /// <summary>Run-time: a countdown to the next wave is running.</summary>
    public bool coutingDown;

    // The countdown label changes ten times a second at most; its texts are made once per tenth.
    private readonly Dictionary<int, string> countdownTexts = new();
    private int shownTenths = -1;

    static UIHUDButton()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnEnable()
    {
        Vornel.onEnableSpawnE += OnEnableSpawn;
        Vornel.onSpawnCountDownE += OnSpawnCountDown;
        Vornel.onNewWaveE += UpdateWaveDisplay;
    }

    protected override void OnDisable()
    {
        Vornel.onEnableSpawnE -= OnEnableSpawn;
        Vornel.onSpawnCountDownE -= OnSpawnCountDown;
        Vornel.onNewWaveE -= UpdateWaveDisplay;
    }

    protected override void OnFirstFrame()
    {
        buttonSpawn.SetActive(false);
        buttonSpawn.Init();
        buttonSpawn.SetCallback(null, null, OnSpawnButton);
        buttonSpawn.SetActive(true);
        sliderSpawnTimer?.GameObject.SetActive(false);
        buttonPerk.rootObj?.SetActive(false);
        buttonFF.Init();
        buttonFF.SetCallback(null, null, OnFFButton);
        buttonPause.Init();
        buttonPause.SetCallback(null, null, OnPauseButton);
        SetFFLabel(TimeHold.RunningScale == 1f ? NormalSpeedText : FastText);
    }

    /// <summary>The spawn manager is ready for the next wave: the button shows.</summary>
    public void OnEnableSpawn()
    {
        AudioManager.OnReadyToSpawn();
        buttonSpawn.SetActive(true);
        UITutorial.ReadyToSpawn();
    }

    public void OnSpawnButton(GameObject butObj, int pointerID) => _OnSpawnButton();

    /// <summary>Starts the next wave when the spawn button is up (the Return key).</summary>
    public static void OnSpawnButton() => instance?._OnSpawnButton();

    public void _OnSpawnButton()
    {
        if (buttonSpawn.rootObj is null || !buttonSpawn.rootObj.ActiveSelf)
            return;
        SpawnManager.Spawn();
        buttonSpawn.SetActive(false);
    }

    /// <summary>A new wave began: the spawn button goes until the next one may be called.</summary>
    public void UpdateWaveDisplay(int wave) => buttonSpawn.SetActive(false);

    public void OnSpawnCountDown()
    {
        // Every tenth the label will show is made now, once, so the countdown itself allocates nothing.
        var tenthsMax = (int)MathF.Ceiling(SpawnManager.GetTimeToNextWave() * 10f);
        for (var k = 0; k <= tenthsMax && k <= 36000; k++)
            CountdownText(k);
        coutingDown = true;
        CountDownStep();
        sliderSpawnTimer?.GameObject.SetActive(true);
    }

    protected override void OnFrame()
    {
        if (coutingDown)
            CountDownStep();
    }

    private void CountDownStep()
    {
        var t = SpawnManager.GetTimeToNextWave();
        if (t > 0f)
        {
            var tenths = (int)MathF.Round(t * 10f);
            if (tenths != shownTenths && buttonSpawn.lbMain is { } lb)
            {
                shownTenths = tenths;
                lb.Value = CountdownText(tenths);
            }

            if (sliderSpawnTimer is not null)
                sliderSpawnTimer.Value = SpawnManager.GetTimeToNextWaveRatio();
        }
        else
        {
            if (buttonSpawn.lbMain is { } lb)
                lb.Value = SpawnText;
            shownTenths = -1;
            sliderSpawnTimer?.GameObject.SetActive(false);
            coutingDown = false;
        }
    }

    /// <summary>"刷兵 (4.5s)" for 45 tenths of a second; each text is made once.</summary>
    public string CountdownText(int tenths)
    {
        if (!countdownTexts.TryGetValue(tenths, out var s))
        {
            s = "刷兵 (" + (tenths / 10f).ToString("F1", CultureInfo.InvariantCulture) + "s)";
            countdownTexts[tenths] = s;
        }

        return s;
    }

    public void OnFFButton(GameObject butObj, int pointerID) => _OnFFButton();

    /// <summary>Toggles fast-forward (the Space key): normal speed goes to 2× (3× for developers), any other back to 1×.</summary>
    public static void OnFFButton() => instance?._OnFFButton();

    public void _OnFFButton()
    {
        // A watched recording plays at its own recorded speeds.
        if (ReplayPlayback.RefusesPlayer)
            return;
        if (TimeHold.RunningScale != 1f)
        {
            TimeHold.SetScale(1f);
            SetFFLabel(NormalSpeedText);
        }
        else
        {
            TimeHold.SetScale(DevControl.IsDevMode() ? 3f : 2f);
            SetFFLabel(FastText);
        }
    }

    /// <summary>The label after the speed was put back to normal at the end of a level.</summary>
    public static void UpdateFFButton() => instance?._UpdateFFButton();

    public void _UpdateFFButton() => SetFFLabel(TimeHold.RunningScale == 1f ? FastText : NormalSpeedText);

    private void SetFFLabel(string s)
    {
        if (buttonFF.lbMain is { } lb)
            lb.Value = s;
    }

    public void OnPauseButton(GameObject butObj, int pointerID) => UIPauseScreen.Show();

    public void OnPerkButton(GameObject butObj, int pointerID)
    {
    }
}
