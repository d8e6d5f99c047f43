using System.Numerics;
using Redoubt.Engine;
using Redoubt.Engine.Testing;
using Redoubt.Engine.UI;
using Redoubt.Game.Building;
using Redoubt.Game.Core;
using Redoubt.Game.Paths;
using Redoubt.Game.Scenes;
using Redoubt.Game.Tests.Level;
using Redoubt.Game.UI;
using Redoubt.Game.Units;

namespace Redoubt.Game.Tests.Play;

/// <summary>
/// Level 0 in the play scene with its whole interface, played only through the harness's input
/// driver: pointer moves, presses and releases at screen pixels, and keys. Helpers find where
/// things are on screen (a node, a button) the way a player's eye would.
/// </summary>
internal sealed class PlayDriver : IDisposable
{
    public PlayDriver(PlayUI.Options? ui = null, bool mobile = false, bool touchMode = false, int seed = 1, Action? beforeFirstFrame = null, Action? beforeStart = null)
    {
        H = new Harness(seed, frameLength: 1f / 60f, contentRoot: LevelContent.Root);
        beforeStart?.Invoke();
        DevControl.isMobile = mobile;
        UIControl.touchMode = touchMode;
        PlayUI.Next = ui ?? new PlayUI.Options();
        GameRunner.Start(H.World, new GameOptions { Level = 0 });
        beforeFirstFrame?.Invoke();
        // The tower manager keeps the pointer for a moment after a scene starts (its drag cool-down).
        H.RunFrames(15);
    }

    public Harness H { get; }

    public BuildPlatform Field => H.World.FindObject("BuildField")!.GetComponent<BuildPlatform>()!;

    public List<int> Rsc => RscManager.GetResourceList();

    public int Gold => Rsc[0];

    /// <summary>Where a world point is on screen.</summary>
    public Vector2 Screen(Vector3 world)
    {
        var s = Engine.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The centre of an element on screen.</summary>
    public static Vector2 Centre(GameObject element) => element.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>A press and, a frame later, a release at a screen point; then one more frame.</summary>
    public void Click(Vector2 at, int button = 0)
    {
        H.Pointer.Click(at.X, at.Y, button);
        H.RunFrame();
    }

    public void Click(GameObject element) => Click(Centre(element));

    public void ClickNode(int nodeID) => Click(Screen(Field.GetNode(nodeID)!.pos));

    /// <summary>Taps a key: down for a frame, up the next.</summary>
    public void Key(Key key)
    {
        H.KeyDown(key);
        H.RunFrame();
        H.KeyUp(key);
        H.RunFrame();
    }

    public void Move(Vector2 at)
    {
        H.Pointer.Move(at.X, at.Y);
        H.RunFrame();
    }

    /// <summary>A free node that takes every tower, far from the platform's edge.</summary>
    public int FreeNode(int skip = 0, bool anyOffer = false)
    {
        var graph = Field.GetNodeGraph()!;
        foreach (var n in graph)
        {
            if (n.GetTower() is not null || n.IsOccupied() || n.IsBlockedForTower())
                continue;
            var info = new SelectInfo(Field, n.ID);
            if (!anyOffer && info.GetBuildableList().Count < TowerManager.GetBuildableList().Count)
                continue;
            if (skip-- > 0)
                continue;
            return n.ID;
        }

        throw new InvalidOperationException("no free node");
    }

    public UIButton BuildButton(int i) => UIBuildButton.instance!.buildButtons[i];

    public int ButtonIndexOf(string prefabName)
    {
        var list = UIBuildButton.instance!.buildableList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].GameObject.Name == prefabName || list[i].unitName == prefabName)
                return i;
        }

        throw new InvalidOperationException(prefabName + " is not buildable");
    }

    public UnitTower? TowerOn(int nodeID) => Field.GetNode(nodeID)!.GetTower();

    public List<string> Messages() => UIMessage.ActiveTexts();

    public void Dispose() => H.Dispose();
}
