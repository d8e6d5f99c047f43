using System.Collections;
using System.Globalization;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Progress;
using Redoubt.Game.Replays;
using Redoubt.Game.Waves;

namespace Redoubt.Game.UI;

/// <summary>
/// The end of a level. After a win the stars earned count up one by one with their sound;
/// after an endless run the score and the wave reached count up and the record is stored;
/// after a loss the message stands alone. Its buttons go on to the level select, play the level
/// again or return to the main menu, all through the game's scene changer. When the game was
/// recorded as it was played, one more button keeps the run as a file and says where it went.
/// </summary>
public class UIGameOverScreen : UIScreen
{
    public const string GameOverText = "游戏结束";
    public const string LevelClearedText = "通关";
    public const string StarGainedLog = "starGained  ";
    public const string KeepText = "保存录像";
    public const string NextLevelText = "下一关";
    public const string LevelSelectText = "选择关卡";
    public const string KeptText = "已保存";
    public const string KeptMessage = "录像已保存到 ";
    public const string KeepFailedMessage = "录像保存失败: ";

    /// <summary>Width of one star in the filled-star rectangle, in canvas units.</summary>
    public const float StarWidth = 128f;

    public static UIGameOverScreen? instance;

    /// <summary>The sound each gained star plays (a listener may stand in for it).</summary>
    public static Action gainStarSound = AudioManager.OnGainStar;

    /// <summary>Title: won or lost.</summary>
    public Text? lbGameOverMsg;
    /// <summary>The stars earned.</summary>
    public GameObject? ratingObj;
    /// <summary>Rectangle of the filled stars, widened star by star.</summary>
    public RectTransform? ratingRectT;
    /// <summary>Fourth star.</summary>
    public GameObject? rating4;
    /// <summary>Fifth star.</summary>
    public GameObject? rating5;
    /// <summary>Text of the endless score.</summary>
    public Text? lbEndlessScore;
    /// <summary>Text of the endless wave reached.</summary>
    public Text? lbEndlessWave;
    /// <summary>Button that goes on to the next level.</summary>
    public UIButton buttonContinue = new();
    /// <summary>Button that plays the level again.</summary>
    public UIButton buttonRestart = new();
    /// <summary>Button back to the main menu.</summary>
    public UIButton buttonMainMenu = new();
    /// <summary>Button that keeps the run as a recording file.</summary>
    public UIButton buttonKeep = new();
    /// <summary>Text that says where the kept run went, or why it could not be kept.</summary>
    public Text? lbKeepMessage;

    /// <summary>Points of the resource chart.</summary>
    public const int ChartPoints = 60;

    /// <summary>Text of the towers built.</summary>
    public Text? lbReportTowers;
    /// <summary>Text of the level’s summary.</summary>
    public Text? lbReportSummary;
    /// <summary>Text of the chart’s highest value.</summary>
    public Text? lbChartMax;
    /// <summary>Text of the chart’s time span.</summary>
    public Text? lbChartTime;
    /// <summary>Rectangle of the resource chart.</summary>
    public RectTransform? chartRectT;
    /// <summary>The points of the resource chart.</summary>
    public List<RectTransform> chartPoints = new();
    /// <summary>The columns under the chart's points, filling the area below its line.</summary>
    public List<RectTransform> chartBars = new();

    /// <summary>Run-time: the star count-up is running; the buttons wait for it.</summary>
    public bool displayingStar;

    /// <summary>Run-time: the result shown, for whoever looks.</summary>
    public bool shownWon;

    /// <summary>Run-time: stars shown so far by the count-up.</summary>
    public int starsShown;

    /// <summary>Run-time: where the run was kept, once it has been.</summary>
    [RuntimeState]
    public string? keptPath;

    static UIGameOverScreen()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            gainStarSound = AudioManager.OnGainStar;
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
        base.OnFirstFrame();
        buttonContinue.Init();
        buttonContinue.SetCallback(null, null, (_, _) => OnContinueButton());
        buttonRestart.Init();
        buttonRestart.SetCallback(null, null, (_, _) => OnRestartButton());
        buttonMainMenu.Init();
        buttonMainMenu.SetCallback(null, null, (_, _) => OnMainMenuButton());
        buttonKeep.Init();
        buttonKeep.SetCallback(null, null, (_, _) => OnKeepButton());
        if (ratingRectT is not null)
            ratingRectT.SizeDelta = System.Numerics.Vector2.Zero;
        rating4?.SetActive(false);
        rating5?.SetActive(false);
        if (lbEndlessScore is not null)
            lbEndlessScore.Value = "";
        if (lbEndlessWave is not null)
            lbEndlessWave.Value = "";
        _Hide(true);
    }

    public static bool IsShowing() => instance is { thisObj: { ActiveSelf: true } };

    public static void Show(bool playerWon) => instance?._ShowResult(playerWon);

    public void _ShowResult(bool playerWon)
    {
        shownWon = playerWon;
        TimeHold.SetScale(1f);
        UIHUDButton.UpdateFFButton();

        ShowReport();
        ShowKeep();

        // Shown first: the count-ups run on this screen's own object.
        UIControl.BlurFadeIn();
        _Show(0.25f);

        // The button always goes to the level select; after a cleared level that is the way on
        // to the next one, after a loss or an endless run it is only the way back to the list.
        if (buttonContinue.lbMain is { } next)
            next.Value = playerWon && !GameControl.InEndlessMode() ? NextLevelText : LevelSelectText;

        if (playerWon && GameControl.InEndlessMode())
        {
            ratingObj?.SetActive(false);
            SetMessage(GameOverText);
            var score = SpawnManager.GetEndlessScore();
            var wave = SpawnManager.GetCurrentWaveIndex() + 1;
            ProgressManager.CompleteEndless(GameControl.levelID, wave, score);
            StartRoutine(ScoreCountUp(score));
            StartRoutine(WaveCountUp(wave));
            AudioManager.OnPlayerWon();
        }
        else if (playerWon)
        {
            SetMessage(LevelClearedText);
            StartRoutine(StarCountUp(GameControl.GetStarGained()));
            AudioManager.OnPlayerWon();
        }
        else
        {
            SetMessage(GameOverText);
            AudioManager.OnPlayerLost();
        }
    }

    /// <summary>Fills the report: the towers' kills and damage, the creeps through per path, the worst wave, the gold over time.</summary>
    public void ShowReport()
    {
        if (LevelReport.instance is not { } r)
            return;
        SetLabel(lbReportTowers, r.TowerLines(6));

        var sb = new System.Text.StringBuilder();
        sb.Append("突破的敌人: ");
        if (r.paths.Count == 0)
            sb.Append('0');
        for (var i = 0; i < r.paths.Count; i++)
        {
            if (i > 0)
                sb.Append("  ");
            sb.Append("路线 ").Append((i + 1).ToString(CultureInfo.InvariantCulture)).Append(": ").Append(r.paths[i].creepsThrough.ToString(CultureInfo.InvariantCulture));
        }

        var (wave, life) = r.WorstWave();
        sb.Append('\n').Append(wave > 0
            ? "损失最多的波次: 第 " + wave.ToString(CultureInfo.InvariantCulture) + " 波 (生命 -" + life.ToString(CultureInfo.InvariantCulture) + ")"
            : "没有损失生命");
        SetLabel(lbReportSummary, sb.ToString());
        DrawChart(r);
    }

    private void DrawChart(LevelReport r)
    {
        if (chartRectT is null || chartPoints.Count == 0)
            return;
        var n = r.sampleRsc.Count;
        var max = 1;
        for (var i = 0; i < n; i++)
            max = Math.Max(max, r.sampleRsc[i]);
        var size = chartRectT.SizeDelta;
        const float pad = 8f;
        for (var i = 0; i < chartPoints.Count; i++)
        {
            var p = chartPoints[i];
            var bar = i < chartBars.Count ? chartBars[i] : null;
            if (n == 0)
            {
                p.GameObject.SetActive(false);
                bar?.GameObject.SetActive(false);
                continue;
            }

            // Each point shows the sample nearest its place along the level's time.
            var f = chartPoints.Count == 1 ? 0f : i / (float)(chartPoints.Count - 1);
            var s = Math.Clamp((int)MathF.Round(f * (n - 1)), 0, n - 1);
            var x = pad + (f * (size.X - (2 * pad)));
            var y = size.Y - pad - (r.sampleRsc[s] / (float)max * (size.Y - (2 * pad)));
            p.AnchoredPosition = new System.Numerics.Vector2(x, y);
            p.GameObject.SetActive(true);
            if (bar is not null)
            {
                var width = chartPoints.Count == 1 ? 4f : MathF.Max(1f, ((size.X - (2 * pad)) / (chartPoints.Count - 1)) - 1f);
                bar.AnchoredPosition = new System.Numerics.Vector2(x, size.Y - pad);
                bar.SizeDelta = new System.Numerics.Vector2(width, size.Y - pad - y);
                bar.GameObject.SetActive(true);
            }
        }

        SetLabel(lbChartMax, "最高 " + max.ToString(CultureInfo.InvariantCulture));
        var seconds = n > 0 ? r.sampleTimes[n - 1] : 0f;
        SetLabel(lbChartTime, ((int)seconds).ToString(CultureInfo.InvariantCulture) + " 秒");
    }

    private void SetMessage(string msg)
    {
        if (lbGameOverMsg is not null)
            lbGameOverMsg.Value = msg;
    }

    /// <summary>The stars fill one after another; the fifth rings twice, the sixth three times.</summary>
    public IEnumerator StarCountUp(int n)
    {
        displayingStar = true;
        Log.Info(StarGainedLog + n.ToString(CultureInfo.InvariantCulture));
        yield return new WaitForSeconds(0.5f);
        for (var i = 0; i < n; i++)
        {
            var rings = i == 4 ? 2 : i == 5 ? 3 : 1;
            for (var r = 0; r < rings; r++)
                gainStarSound();
            if (i < 4)
            {
                if (ratingRectT is not null)
                    ratingRectT.SizeDelta = new System.Numerics.Vector2(MathF.Min((i + 1) * StarWidth, 4 * StarWidth), StarWidth);
            }
            else if (i == 4)
            {
                rating4?.SetActive(true);
            }
            else if (i == 5)
            {
                rating5?.SetActive(true);
            }

            starsShown = i + 1;
            yield return new WaitForSeconds(0.2f);
        }

        displayingStar = false;
    }

    private string CountPrefix(string caption)
    {
        var size = (lbEndlessScore?.FontSize ?? 24f) - 3f;
        return "<I><Size=" + size.ToString(CultureInfo.InvariantCulture) + ">" + caption + "</Size></I>";
    }

    public IEnumerator ScoreCountUp(int score)
    {
        var prefix = CountPrefix("score: ");
        SetLabel(lbEndlessScore, prefix + "0");
        yield return new WaitForSeconds(0.5f);
        var t = 0f;
        while (t < 1f)
        {
            SetLabel(lbEndlessScore, prefix + ((int)(score * t)).ToString(CultureInfo.InvariantCulture));
            yield return null;
            t += Time.DeltaTime;
        }

        SetLabel(lbEndlessScore, prefix + score.ToString(CultureInfo.InvariantCulture));
    }

    public IEnumerator WaveCountUp(int wave)
    {
        var prefix = CountPrefix("wave: ");
        SetLabel(lbEndlessWave, prefix + "0");
        yield return new WaitForSeconds(0.5f);
        if (wave <= 10)
        {
            for (var w = 1; w <= wave; w++)
            {
                SetLabel(lbEndlessWave, prefix + w.ToString(CultureInfo.InvariantCulture));
                if (w < wave)
                    yield return new WaitForSeconds(0.1f);
            }

            yield break;
        }

        var t = 0f;
        while (t < 1f)
        {
            SetLabel(lbEndlessWave, prefix + ((int)(wave * t)).ToString(CultureInfo.InvariantCulture));
            yield return null;
            t += Time.DeltaTime;
        }

        SetLabel(lbEndlessWave, prefix + wave.ToString(CultureInfo.InvariantCulture));
    }

    private static void SetLabel(Text? label, string value)
    {
        if (label is not null)
            label.Value = value;
    }

    /// <summary>The keep button shows when there is a run to keep; its message starts empty.</summary>
    private void ShowKeep()
    {
        keptPath = null;
        var run = ReplayRecorder.LastRun;
        buttonKeep.SetActive(run is not null);
        if (buttonKeep.button is { } b)
            b.Interactable = run is not null;
        if (buttonKeep.lbMain is { } lb)
            lb.Value = KeepText;
        SetLabel(lbKeepMessage, "");
    }

    /// <summary>Writes the run to a new file among the kept runs and says where it went or why it could not go.</summary>
    public void OnKeepButton()
    {
        if (keptPath is not null || ReplayRecorder.LastRun is not { } run)
            return;
        var path = KeptRuns.Keep(run, KeptRuns.Folder, DateTime.Now, out var error);
        if (path is null)
        {
            SetLabel(lbKeepMessage, KeepFailedMessage + error);
            AudioManager.OnInvalidAction();
            return;
        }

        keptPath = path;
        SetLabel(lbKeepMessage, KeptMessage + path);
        if (buttonKeep.lbMain is { } lb)
            lb.Value = KeptText;
        if (buttonKeep.button is { } b)
            b.Interactable = false;
    }

    public void OnContinueButton()
    {
        if (!displayingStar)
            GameControl.NextLevel();
    }

    public void OnRestartButton()
    {
        if (!displayingStar)
            GameControl.RestartLevel();
    }

    public void OnMainMenuButton()
    {
        if (!displayingStar)
            GameControl.MainMenu();
    }
}
