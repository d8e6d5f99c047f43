/*
 * Runs the level select around one number, the progress p: levels with an index below p are
 * completed, level p is open and those above it are locked. The first frame fills the pages with
 * level buttons, makes the initial selection, attaches the click handlers and hides the screen; a
 * Show that comes earlier is remembered and carried out then. After that, the handlers change
 * selectedIdx, page and endlessMode and refresh the buttons that depend on them. OnPlayButton
 * passes the choices to GameControl before it loads the game scene.
 */
using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Camera;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;

namespace Redoubt.Game.UI.FrontEnd;

/// <summary>
/// The level select: the levels as buttons on pages (chapters) that slide left and right, which
/// of them are open and how many stars each has, the best endless result of completed levels,
/// the difficulty and endless switches, a preview of the selected level behind the menu, and
/// the start of the level through the loading screen.
/// </summary>
public partial class UILevelSelect : UIScreen
{
    /// <summary>Text of the perk currency.</summary>
    public Text? lbRsc;
    /// <summary>Button back to the main menu.</summary>
    public UIButton? backButton;
    /// <summary>Button that switches to endless mode.</summary>
    public UIButton? endlessButton;
    /// <summary>Button that cycles the difficulty.</summary>
    public UIButton? difficultyButton;
    /// <summary>Button that opens the upgrades.</summary>
    public UIButton? upgradeButton;
    /// <summary>Button that opens the tower loadout.</summary>
    public UIButton? loadoutButton;
    /// <summary>Button that opens the perk tree.</summary>
    public UIButton? perkButton;
    /// <summary>Button that plays the chosen level.</summary>
    public UIButton? playButton;
    /// <summary>Button to the next page.</summary>
    public UIButton? nextButton;
    /// <summary>Button to the previous page.</summary>
    public UIButton? prevButton;
    /// <summary>Text of the chosen difficulty.</summary>
    public Text? lbDifficulty;
    /// <summary>Text of the page number.</summary>
    public Text? lbPage;
    /// <summary>Text of how many levels are completed.</summary>
    public Text? lbCompleted;

    [RuntimeState]
    public List<GameObject> pageObjList = new();
    /// <summary>
    /// How many levels each page takes, in page order; BuildPages fills in 4 for pages without an
    /// entry.
    /// </summary>
    [RuntimeState]
    public List<int> pageItemCountList = new();
    /// <summary>
    /// For each level, its position within its own page, from 0. With four a page, level index 5
    /// has 1 here.
    /// </summary>
    [RuntimeState]
    public List<int> pageItemToFullListMap = new();
    /// <summary>
    /// For each level, the number of its page, counted from 1. With four a page, level index 5 has
    /// 2 here.
    /// </summary>
    [RuntimeState]
    public List<int> itemToPageMap = new();
    /// <summary>
    /// One entry per level in list order, so a level's index is also its index here.
    /// </summary>
    [RuntimeState]
    public List<UILevelItem> lvlItemList = new();
    /// <summary>The level list this screen offers.</summary>
    public LevelPrefabList? lvlPrefabList;
    /// <summary>Preview of the chosen level.</summary>
    public GameObject? previewObj;
    /// <summary>The screen starts in endless mode.</summary>
    public bool endlessMode;

    public static UILevelSelect? instance;
    /// <summary>
    /// Index of the chosen level, or -1 until InitialSelection has run. It is static, so it
    /// outlives the screen until the registered reset runs.
    /// </summary>
    public static int selectedIdx = -1;

    /// <summary>
    /// Number of the page in view, counted from 1; its object is pageObjList[page - 1].
    /// </summary>
    [RuntimeState]
    public int page;
    /// <summary>
    /// True while pages slide; OnNextButton and OnPrevButton ignore requests meanwhile, so two
    /// slides cannot pull at the same page.
    /// </summary>
    [RuntimeState]
    public bool swiping;

    public const string GameCompletedText = "全部关卡已完成！";

    static UILevelSelect()
    {
        StaticState.Register(static () =>
        {
            instance = null;
            selectedIdx = -1;
        });
    }

    /// <summary>
    /// Progress is initialised here because the first frame already reads it. From the moment
    /// instance is set, the static Show and Hide reach this screen.
    /// </summary>
    protected override void OnCreate()
    {
        ProgressManager.Init();
        PerkManager.testScene = false;
        base.OnCreate();
        instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this screen, so a newer screen that has already
        // registered itself is kept.
        if (instance == this)
            instance = null;
    }

    /// <summary>The number of levels shown: the level list's count (0 without a list).</summary>
    public int LevelCount() => lvlPrefabList?.levelPrefabList?.Count ?? 0;

    private bool built;
    private bool showOnBuild;
    private bool fadeLoadingOnBuild;

    /// <summary>
    /// BuildPages has to come first, as InitialSelection reads the item list and page map it fills.
    /// The built flag must be set before the Show below, which would otherwise only postpone itself
    /// again.
    /// </summary>
    protected override void OnFirstFrame()
    {
        BuildPages();
        InitialSelection();
        built = true;
        _Hide(true);

        // Asked to show before its first frame (the menu opening straight on it).
        if (showOnBuild)
            Show(fadeLoadingOnBuild);
    }

    /// <summary>
    /// Spreads the levels over the pages in order and drops the unused pages. Ten levels at four a
    /// page put indexes 0 to 3 on page 1, 4 to 7 on page 2 and 8 and 9 on page 3; pages 4 to 6 are
    /// destroyed.
    /// </summary>
    private void BuildPages()
    {
        while (pageItemCountList.Count < pageObjList.Count)
            pageItemCountList.Add(4);

        endlessMode = GameControl.InEndlessMode();
        var p = ProgressManager.GetProgress();
        var count = LevelCount();
        pageItemToFullListMap.Clear();
        itemToPageMap.Clear();
        lvlItemList.Clear();

        var pageIdx = 0;
        var inPage = 0;
        for (var k = 0; k < count && pageObjList.Count > 0; k++)
        {
            // Moves on only while another page exists, so levels beyond the total capacity pile up
            // on the last page instead of running past the list.
            if (inPage >= pageItemCountList[pageIdx] && pageIdx + 1 < pageObjList.Count)
            {
                pageIdx++;
                inPage = 0;
            }

            pageItemToFullListMap.Add(inPage);
            itemToPageMap.Add(pageIdx + 1);

            var pageT = pageObjList[pageIdx].Transform;
            // A page's first level uses the template itself and the others are clones of it. By
            // then the template carries the first level's texts and stars, so the code below sets
            // every one of these for each item, even when the value is empty.
            var template = pageT.GetChild(0).GameObject;
            var obj = inPage == 0 ? template : UI.Clone(template, "lvlItem" + k);
            var item = new UILevelItem(obj);
            // A for loop has one k for all its passes. A handler that captured k itself would see
            // its final value, the level count, which OnItem treats as out of range and turns into
            // level 0.
            var idx = k;
            FrontEndKit.OnClick(item, () => OnItem(idx));
            FrontEndKit.SetLabel(item, "关卡 " + (k + 1));

            if (item.lbAlt is not null)
            {
                item.lbAlt.RichText = true;
                // Only completed levels with a record show one: the score, then the wave in
                // italics four units smaller, so a font size of 18 gives 14.
                item.lbAlt.Value = k < p && ProgressManager.HasEndlessRecord(k)
                    ? ProgressManager.GetEndlessScore(k) + " <I><size=" + (int)(item.lbAlt.FontSize - 4) + ">(波数-" + ProgressManager.GetEndlessWave(k) + ")</size></I>"
                    : "";
            }

            // With p = 3, levels 0 to 2 are completed, level 3 is open and level 4 onwards is
            // locked.
            if (k > p)
            {
                item.SetAvailability(false);
            }
            else
            {
                item.SetAvailability(true);
                // Has to follow SetAvailability(true), which resets the stars to 0.
                item.SetRating(ProgressManager.GetLevelRating(k));
            }

            FrontEndKit.SetHighlight(item, false);
            lvlItemList.Add(item);
            inPage++;
        }

        // Pages after the last one used go.
        var used = count == 0 ? 1 : pageIdx + 1;
        // Runs backwards so that removing a page does not shift the ones still to be visited.
        for (var i = pageObjList.Count - 1; i >= used; i--)
        {
            GameObject.Destroy(pageObjList[i]);
            pageObjList.RemoveAt(i);
        }

        // Without levels the one page left keeps its template, which is not a level.
        if (count == 0 && pageObjList.Count > 0 && pageObjList[0].Transform.ChildCount > 0)
            pageObjList[0].Transform.GetChild(0).GameObject.SetActive(false);
    }

    /// <summary>
    /// Selects the furthest open level and brings every control in line with it. Without levels,
    /// selectedIdx becomes 0, page becomes 1 and play is disabled, so the list accesses below check
    /// their bounds.
    /// </summary>
    private void InitialSelection()
    {
        var p = ProgressManager.GetProgress();
        var count = LevelCount();

        // Bounded by the levels that exist: more progress than levels selects the last one.
        selectedIdx = Math.Clamp(Math.Min(p, count - 1), 0, Math.Max(0, count - 1));
        var completed = count > 0 && (p >= count || ProgressManager.IsGameCompleted());
        if (lbCompleted is not null)
            lbCompleted.GameObject.SetActive(completed);

        page = selectedIdx < itemToPageMap.Count ? itemToPageMap[selectedIdx] : 1;
        if (selectedIdx < lvlItemList.Count)
            FrontEndKit.SetHighlight(lvlItemList[selectedIdx], true);
        SpawnPreview(selectedIdx);

        var half = HalfScreenWidth();
        // Every page but the current one is parked to the right, even earlier ones. That does not
        // matter later, because each slide sets its own starting position.
        for (var i = 0; i < pageObjList.Count; i++)
            SetPageX(pageObjList[i], i == page - 1 ? 0f : half);
        UpdatePageLabel();

        // OnClick adds a handler on each call, so this block must run only once per screen; a
        // second run would make one click act twice.
        FrontEndKit.OnClick(backButton, OnBackButton);
        FrontEndKit.OnClick(endlessButton, OnEndlessButton);
        FrontEndKit.OnClick(difficultyButton, OnDifficultyButton);
        FrontEndKit.OnClick(upgradeButton, OnUpgradeButton);
        FrontEndKit.OnClick(loadoutButton, OnLoadoutButton);
        FrontEndKit.OnClick(perkButton, OnPerkButton);
        FrontEndKit.OnClick(playButton, OnPlayButton);
        FrontEndKit.OnClick(nextButton, OnNextButton);
        FrontEndKit.OnClick(prevButton, OnPrevButton);

        FrontEndKit.SetInteractable(prevButton, page > 1);
        FrontEndKit.SetInteractable(nextButton, page < pageObjList.Count);

        UpdateEndlessButton();
        // Comes after UpdateEndlessButton, which disables this button and blanks its note in
        // endless mode; the order decides that both are on at the start.
        FrontEndKit.SetInteractable(difficultyButton, true);
        UpdateDifficultyLabels();
        FrontEndKit.SetInteractable(playButton, count > 0 && (selectedIdx <= p || DevControl.IsDevMode()));
        UpdatePlayLabel();
    }

    /// <summary>
    /// Half the screen width in canvas units, used as the distance a page slides. When the product
    /// is not positive, as with a screen width of 0, half the reference width is used instead.
    /// </summary>
    private static float HalfScreenWidth() => UI.GetScaleFactor() * World.Current.Input.ScreenWidth * 0.5f is var w && w > 0f ? w : UIControl.GetScaleReferenceWidth() * 0.5f;

    private static void SetPageX(GameObject pageObj, float x)
    {
        var rt = pageObj.GetComponent<RectTransform>();
        if (rt is not null)
            rt.AnchoredPosition = new Vector2(x, rt.AnchoredPosition.Y);
    }

    private void UpdatePageLabel()
    {
        if (lbPage is not null)
            lbPage.Value = "章节 - " + page + "/" + pageObjList.Count;
    }

    /// <summary>Shows the screen; with <paramref name="fadeLoading"/>, lets the loading screen go half a second later.</summary>
    public static void Show(bool fadeLoading = false)
    {
        if (instance is not { IsAlive: true })
            return;
        // Before the first frame there are no level buttons yet, and OnFirstFrame ends by hiding
        // the screen, so showing it now would be undone. The request is stored for OnFirstFrame to
        // carry out.
        if (!instance.built)
        {
            instance.showOnBuild = true;
            instance.fadeLoadingOnBuild = fadeLoading;
            return;
        }

        instance._Show();
        // Read again on every show, since the amount may have changed while another screen was
        // open.
        instance.UpdateRsc();
        UITutorial.ShowUpgrade();
        if (fadeLoading)
            instance.StartRoutine(HandOver());
    }

    public static void Hide()
    {
        if (instance is { IsAlive: true })
            instance._Hide();
    }

    private static IEnumerator HandOver()
    {
        yield return new WaitForSeconds(0.5f);
        UILoadingScreen.LoadDone();
    }

    private void UpdateRsc()
    {
        if (lbRsc is not null)
            lbRsc.Value = "星星 " + PerkManager.GetRsc();
    }

    /// <summary>
    /// Selects level k; an index out of range falls back to 0, and choosing the current level again
    /// does nothing. A locked level can be selected and previewed, but play stays disabled unless
    /// development mode is on.
    /// </summary>
    public void OnItem(int k)
    {
        if (k < 0 || k >= lvlItemList.Count)
            k = 0;
        if (k == selectedIdx || lvlItemList.Count == 0)
            return;
        if (selectedIdx >= 0 && selectedIdx < lvlItemList.Count)
            FrontEndKit.SetHighlight(lvlItemList[selectedIdx], false);
        DestroyPreview();
        selectedIdx = k;
        FrontEndKit.SetHighlight(lvlItemList[k], true);

        var p = ProgressManager.GetProgress();
        FrontEndKit.SetInteractable(endlessButton, k <= p - 1);
        // The difficulty applies to a completed level outside endless mode and to the open level
        // in either mode. With p = 3 and endless on, level 2 has it off, level 3 has it on and
        // level 4 has it off.
        var difficultyOn = (k <= p - 1 && !endlessMode) || k == p;
        FrontEndKit.SetInteractable(difficultyButton, difficultyOn);
        if (!difficultyOn && lbDifficulty is not null)
            lbDifficulty.Value = "";
        else
            UpdateDifficultyLabels();
        FrontEndKit.SetInteractable(playButton, k <= p || DevControl.IsDevMode());
        UpdatePlayLabel();
        if (k > p && DevControl.IsDevMode())
            MenuMessage.Display("development build - level is enabled");
        SpawnPreview(k);
    }

    public void OnPlayButton()
    {
        // The Enter key calls this directly, past the button's own check, so the state is tested
        // here as well.
        if (!FrontEndKit.IsInteractable(playButton) || LevelCount() == 0)
            return;
        var p = ProgressManager.GetProgress();
        // Endless mode counts only for completed levels. A switch left on from another level is
        // ignored when the selected one is not completed yet.
        GameControl.SetEndlessMode(endlessMode && selectedIdx < p);
        TowerManager.forceEnableAll = false;
        PerkManager.CachedProgress();
        // The mode and level are stored before the load starts, so they are in place when the game
        // scene begins.
        GameControl.SetLevelID(selectedIdx);
        UILoadingScreen.Load(Scenes.GameScene.SceneName, true);
        AudioManager.PlayStartGame();
    }

    public void OnEndlessButton()
    {
        endlessMode = !endlessMode;
        UpdateEndlessButton();
        UpdatePlayLabel();
    }

    /// <summary>
    /// Brings the endless and difficulty buttons in line with endlessMode and the selection; in
    /// endless mode the difficulty is switched off and its note blanked.
    /// </summary>
    private void UpdateEndlessButton()
    {
        var p = ProgressManager.GetProgress();
        FrontEndKit.SetInteractable(endlessButton, selectedIdx <= p - 1);
        FrontEndKit.SetHighlight(endlessButton, endlessMode);
        FrontEndKit.SetInteractable(difficultyButton, !endlessMode);
        if (endlessMode)
        {
            if (lbDifficulty is not null)
                lbDifficulty.Value = "";
        }
        else
        {
            UpdateDifficultyLabels();
        }

        Log.Info("OnEndlessButton");
    }

    private void UpdatePlayLabel()
    {
        var p = ProgressManager.GetProgress();
        var text = "开始";
        // The same condition as in OnPlayButton, so the label announces the mode that will really
        // start. Keep the two in step.
        if (endlessMode && selectedIdx < p)
            text += " <size=18>(无限)</size>";
        FrontEndKit.SetLabel(playButton, text);
    }

    public void OnDifficultyButton()
    {
        if (!FrontEndKit.IsInteractable(difficultyButton))
            return;
        // Steps through 0, 1, 2 and back to 0: from 2, (2 + 1) % 3 = 0.
        var d = ((int)GameControl.GetDifficulty() + 1) % 3;
        GameControl.SetDifficulty(d);
        UpdateDifficultyLabels();
    }

    /// <summary>The difficulty button's label for a difficulty.</summary>
    public static string DifficultyLabel(int d) => d switch
    {
        1 => "困难",
        2 => "地狱",
        _ => "正常",
    };

    /// <summary>The note under the difficulty button: how many stars a win can give.</summary>
    public static string DifficultyNote(int d) => d switch
    {
        1 => "- 完成后最多可获得5颗星星",
        2 => "- 完成后最多可获得6颗星星",
        _ => "- 完成后最多可获得4颗星星",
    };

    private void UpdateDifficultyLabels()
    {
        var d = (int)GameControl.GetDifficulty();
        FrontEndKit.SetLabel(difficultyButton, DifficultyLabel(d));
        if (lbDifficulty is not null)
            lbDifficulty.Value = DifficultyNote(d);
    }

    /// <summary>
    /// As page counts from 1, pageObjList[page - 1] is the page in view and pageObjList[page] the
    /// next one. From page 2 of 3, index 1 leaves to the left, index 2 enters from the right, page
    /// becomes 3 and the next button goes off.
    /// </summary>
    public void OnNextButton()
    {
        if (page >= pageObjList.Count || swiping)
            return;
        var half = HalfScreenWidth();
        StartRoutine(Slide(pageObjList[page - 1], 0f, -half));
        StartRoutine(Slide(pageObjList[page], half, 0f));
        page++;
        UpdatePageLabel();
        FrontEndKit.SetInteractable(prevButton, true);
        FrontEndKit.SetInteractable(nextButton, page < pageObjList.Count);
    }

    public void OnPrevButton()
    {
        if (page <= 1 || swiping)
            return;
        var half = HalfScreenWidth();
        // Lowered before the slides, so pageObjList[page] is now the page being left and
        // pageObjList[page - 1] the one coming in.
        page--;
        StartRoutine(Slide(pageObjList[page], 0f, half));
        StartRoutine(Slide(pageObjList[page - 1], -half, 0f));
        UpdatePageLabel();
        FrontEndKit.SetInteractable(nextButton, true);
        FrontEndKit.SetInteractable(prevButton, page > 1);
    }

    /// <summary>
    /// Moves one page in about half a second, as t grows by 2 per second. The sine makes it start
    /// fast and settle gently: at t = 0.5 it has covered about 71% of the way. The two slides of a
    /// page change start together and advance by the same frame times, so they can share the
    /// swiping flag.
    /// </summary>
    private IEnumerator Slide(GameObject pageObj, float startX, float endX)
    {
        swiping = true;
        var t = 0f;
        while (t < 1f)
        {
            SetPageX(pageObj, startX + ((endX - startX) * MathF.Sin(t * MathF.PI / 2f)));
            t += Time.DeltaTime * 2f;
            yield return null;
        }

        // The loop ends once t reaches 1 without drawing that position, so the exact end is set
        // here.
        SetPageX(pageObj, endX);
        swiping = false;
    }

    public void OnLoadoutButton()
    {
        UILoadout.Show();
        _Hide();
    }

    public void OnUpgradeButton()
    {
        UIUpgrade.Show();
        _Hide();
    }

    public void OnPerkButton()
    {
        UIPerkScreen.Show();
        _Hide();
    }

    public void OnBackButton()
    {
        UIMenuControl.Show();
        _Hide();
    }

    protected override void OnFrame()
    {
        // Keys count only while the screen is shown, usable and not under the loading screen. This
        // has to precede TakeEscape, which would otherwise use up a press meant for another
        // screen.
        if (thisObj is not { ActiveSelf: true } || canvasGroup is not { Interactable: true } || UILoadingScreen.IsShowing())
            return;
        var input = World.Input;
        if (FrontEndKit.TakeEscape())
            OnBackButton();
        else if (input.GetKeyDown(Key.Right))
            OnNextButton();
        else if (input.GetKeyDown(Key.Left))
            OnPrevButton();
        else if (input.GetKeyDown(Key.Enter))
            OnPlayButton();
    }
}
