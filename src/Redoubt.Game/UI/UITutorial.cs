using System.Collections;
using Redoubt.Engine;
using Redoubt.Engine.Prefs;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Progress;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.UI;

/// <summary>
/// Decides when each of the five one-time hints comes up: pathing and spawning on the first
/// level, shields on the second, blockers on the third, upgrading in the level select once
/// there is perk currency to spend. A hint's flag is set the moment it is decided, so it never
/// shows twice, even if the player leaves before it opens.
/// </summary>
public class UITutorial : Component
{
    public static UITutorial? instance;

    /// <summary>False in the menu scene: the hints of a level's start are skipped there.</summary>
    public bool isGameScene = true;

    /// <summary>Tutorial popup about the creeps’ routes.</summary>
    public UITutorialPopup? tutPathing;
    /// <summary>Tutorial popup about calling waves.</summary>
    public UITutorialPopup? tutSpawn;
    /// <summary>Tutorial popup about shields.</summary>
    public UITutorialPopup? tutShield;
    /// <summary>Tutorial popup about upgrades.</summary>
    public UITutorialPopup? tutUpgrade;
    /// <summary>Tutorial popup about block towers.</summary>
    public UITutorialPopup? tutBlocks;

    static UITutorial()
    {
        StaticState.Register(static () => instance = null);
    }

    protected override void OnCreate() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        if (!isGameScene)
            return;
        if (World.FindObjectOfType<LevelHints>() is { } words)
        {
            tutPathing?.SetText(words.pathing);
            tutSpawn?.SetText(words.spawn);
            tutShield?.SetText(words.shield);
            tutBlocks?.SetText(words.blocks);
            tutBlocks?.nextItem?.SetText(words.blocksNext);
        }

        if (GameControl.levelID == 0)
            ShowPathing();
        else if (GameControl.levelID == 2)
            ShowBlocks();
    }

    public void ShowPathing() => Decide(SaveKeys.TutPathing, tutPathing, delayed: true);

    public void ShowBlocks() => Decide(SaveKeys.TutBlock, tutBlocks, delayed: true);

    /// <summary>The next wave may be called: the spawning hint on the first level.</summary>
    public static void ReadyToSpawn()
    {
        if (instance is { IsAlive: true } t && GameControl.levelID == 0)
            t.Decide(SaveKeys.TutSpawn, t.tutSpawn, delayed: true);
    }

    /// <summary>The build buttons came up: the shield hint on the second level.</summary>
    public static void BuildMenu()
    {
        if (instance is { IsAlive: true } t && GameControl.levelID == 1)
            t.Decide(SaveKeys.TutShield, t.tutShield, delayed: false);
    }

    /// <summary>The level select came up: the upgrade hint once there is perk currency.</summary>
    public static void ShowUpgrade()
    {
        if (instance is { IsAlive: true } t && PerkManager.GetRsc() >= 1)
            t.Decide(SaveKeys.TutUpgrade, t.tutUpgrade, delayed: true);
    }

    /// <summary>Every hint is due again.</summary>
    public static void ResetTutorial()
    {
        Prefs.SetInt(SaveKeys.TutPathing, 0);
        Prefs.SetInt(SaveKeys.TutSpawn, 0);
        Prefs.SetInt(SaveKeys.TutShield, 0);
        Prefs.SetInt(SaveKeys.TutUpgrade, 0);
        Prefs.SetInt(SaveKeys.TutBlock, 0);
    }

    private void Decide(string key, UITutorialPopup? popup, bool delayed)
    {
        if (Prefs.GetInt(key, 0) == 1)
            return;
        Prefs.SetInt(key, 1);
        if (popup is null)
            return;
        if (delayed)
            StartRoutine(ShowCouroutine(popup));
        else
            popup._Show(0.25f);
    }

    public IEnumerator ShowCouroutine(UITutorialPopup popup)
    {
        while (UILoadingScreen.IsShowing())
            yield return null;
        yield return new WaitForSeconds(1f);
        popup._Show(0.25f);
    }
}
