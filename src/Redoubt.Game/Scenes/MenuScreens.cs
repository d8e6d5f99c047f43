using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.UI;
using Redoubt.Game.Perks;
using Redoubt.Game.UI;
using Redoubt.Game.UI.FrontEnd;

namespace Redoubt.Game.Scenes;

/// <summary>
/// The menu's perk screens — loadout, tower upgrades, perk tree — built onto a canvas, and a
/// preview that shows one of them alone over a sample perk state (nothing of it is saved).
/// </summary>
public static class MenuScreens
{
    /// <summary>The screens the preview can show.</summary>
    public static readonly string[] Names = { "perks", "upgrade", "loadout" };

    /// <summary>
    /// Builds the three screens under <paramref name="canvas"/>, hidden. <paramref name="back"/> is
    /// what their back buttons return to (the level select); the menu opens them with
    /// <see cref="UILoadout.Show"/>, <see cref="UIUpgrade.Show"/> and <see cref="UIPerkScreen.Show"/>.
    /// </summary>
    public static void Build(GameObject canvas, Action? back)
    {
        UILoadout.Build(canvas);
        UIUpgrade.Build(canvas);
        UIPerkScreen.Build(canvas);
        UILoadout.onBack = back;
        UIUpgrade.onBack = back;
        UIPerkScreen.onBack = back;
    }

    /// <summary>A scene with a menu perk manager and the screen <paramref name="which"/> shown.</summary>
    public static void Preview(World world, string which)
    {
        EventSystem.Ensure();
        UI.UI.Init();
        var pm = new GameObject(world, "PerkManager").AddComponent<PerkManager>();
        pm.inGameScene = false;

        // A sandbox: this manager neither loads nor writes the player's perks.
        PerkManager.testScene = true;
        pm.rsc = 24;
        foreach (var id in new[] { 0, 1, 2, 4, 5, 10, 11, 20, 200, 201, 210 })
            pm.purchasedPrefabIDList.Add(id);
        PerkManager.DeactivatePerk(4);

        var canvas = new GameObject(world, "MenuCanvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>().SortOrder = 10;
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1366, 768);
        Build(canvas, null);
        new GameObject(world, "ScreenPreview").AddComponent<Opener>().which = which;
    }

    /// <summary>Opens the chosen screen once everything has started.</summary>
    private sealed class Opener : Component
    {
        public string which = "";

        protected override void OnFirstFrame() => StartRoutine(Open());

        private System.Collections.IEnumerator Open()
        {
            yield return null;
            switch (which)
            {
                case "perks":
                    UIPerkScreen.Show();

                    // A perk still waiting for its prerequisite, so the reason shows.
                    if (UIPerkScreen.instance is { } screen)
                    {
                        foreach (var item in screen.itemList)
                        {
                            if (item.linkedPerkPID == 22)
                                screen.OnItem(item.rootObj);
                        }
                    }

                    break;
                case "upgrade":
                    UIUpgrade.Show();
                    break;
                default:
                    UILoadout.Show();
                    break;
            }
        }
    }
}
