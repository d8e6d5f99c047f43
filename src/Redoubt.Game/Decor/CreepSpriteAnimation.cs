using Redoubt.Engine;
using Redoubt.Game.Units;

namespace Redoubt.Game.Decor;

/// <summary>Eight-direction sprite animation for creeps drawn as sprites: the creep's heading picks the list, the frame rate steps through it.</summary>
[LooksOnly]
public class CreepSpriteAnimation : Component
{
    /// <summary>Compass directions of the sprite lists.</summary>
    public enum _2DDir
    {
        E = 0,
        NE = 1,
        N = 2,
        NW = 3,
        W = 4,
        SW = 5,
        S = 6,
        SE = 7,
    }

    /// <summary>The creep whose heading picks the sprites.</summary>
    [NonSerialized]
    public UnitCreep? unit;

    /// <summary>Not consulted; kept for the designers' templates.</summary>
    public bool use2DSprite;

    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_E = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_NE = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_N = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_NW = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_W = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_SW = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_S = new();
    /// <summary>Frames for this compass direction.</summary>
    public List<Sprite> spriteList_SE = new();

    /// <summary>The renderer; the one on the same object when not set.</summary>
    public SpriteRenderer? spriteRenderer;

    /// <summary>Frames per second.</summary>
    public float spriteFrameRate = 10f;

    /// <summary>Seconds to the next sprite frame.</summary>
    [NonSerialized]
    public float spriteCD;

    /// <summary>Current frame within the direction's list.</summary>
    [NonSerialized]
    public int spriteIdx;

    /// <summary>Direction shown now.</summary>
    [NonSerialized]
    public _2DDir spriteDir;

    protected override void OnCreate()
    {
        unit = GetComponent<UnitCreep>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
    }

    protected override void OnFrame()
    {
        if (unit is null || spriteRenderer is null)
            return;
        spriteDir = DirectionOf(unit.GetMoveAngle());
        NextFrame(World.Time.DeltaTime);
    }

    /// <summary>The sprite direction of a heading in degrees clockwise from the world's forward axis.</summary>
    public static _2DDir DirectionOf(float h)
    {
        if (h > 22.5f && h <= 67.5f)
            return _2DDir.NE;
        if (h > 67.5f && h <= 112.5f)
            return _2DDir.E;
        if (h > 112.5f && h <= 157.5f)
            return _2DDir.SE;
        if (h > 157.5f && h <= 202.5f)
            return _2DDir.S;
        if (h > 202.5f && h <= 247.5f)
            return _2DDir.SW;
        if (h > 247.5f && h <= 292.5f)
            return _2DDir.W;
        if (h > 292.5f && h <= 337.5f)
            return _2DDir.NW;
        return _2DDir.N;
    }

    public List<Sprite> ListOf(_2DDir dir) => dir switch
    {
        _2DDir.E => spriteList_E,
        _2DDir.NE => spriteList_NE,
        _2DDir.N => spriteList_N,
        _2DDir.NW => spriteList_NW,
        _2DDir.W => spriteList_W,
        _2DDir.SW => spriteList_SW,
        _2DDir.S => spriteList_S,
        _ => spriteList_SE,
    };

    /// <summary>Counts the frame time down and, when it runs out, shows the next sprite of the current direction.</summary>
    public void NextFrame(float dt)
    {
        if (spriteRenderer is null)
            return;
        spriteCD -= dt;
        if (spriteCD > 0f)
            return;
        spriteCD = spriteFrameRate > 0f ? 1f / spriteFrameRate : 0.1f;
        var list = ListOf(spriteDir);

        // The index carries over when the direction changes, so the gait does not restart.
        spriteIdx = list.Count > 0 ? (spriteIdx + 1) % list.Count : spriteIdx + 1;
        spriteRenderer.Sprite = spriteIdx >= 0 && spriteIdx < list.Count ? list[spriteIdx] : null;
    }
}
