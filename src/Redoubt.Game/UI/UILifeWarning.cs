using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Decor;

namespace Redoubt.Game.UI;

/// <summary>
/// Tells the player the keep is hurt: a red frame flashes once round the screen each time life
/// is lost, and a red ring round the heart swells and fades while little life is left.
/// </summary>
public class UILifeWarning : Component
{
    /// <summary>The frame that flashes when life is lost; shown for one flash, then hidden.</summary>
    public UI_Flashing? lifeLostFlash;

    /// <summary>The ring round the heart, shown while life is low.</summary>
    public GameObject? lowLifeObj;

    /// <summary>Life counts as low at or below this share of the starting life (at least 1).</summary>
    public float lowLifeShare = 0.3f;

    /// <summary>Life seen last, to tell a loss from a gain.</summary>
    [NonSerialized]
    public int lastLife;

    /// <summary>Game seconds left of the current flash.</summary>
    [NonSerialized]
    public float flashLeft;

    protected override void OnEnable() => Vornel.onLifeChangedE += OnLifeChanged;

    protected override void OnDisable() => Vornel.onLifeChangedE -= OnLifeChanged;

    protected override void OnFirstFrame()
    {
        lastLife = GameControl.GetLife();
        lifeLostFlash?.GameObject.SetActive(false);
        ShowLowLife(lastLife);
    }

    protected override void OnFrame()
    {
        if (flashLeft <= 0f)
            return;
        flashLeft -= World.Time.DeltaTime;
        if (flashLeft <= 0f)
            lifeLostFlash?.GameObject.SetActive(false);
    }

    public void OnLifeChanged(int life)
    {
        if (life < lastLife && lifeLostFlash is not null)
        {
            // Each loss starts the flash again from its brightest.
            lifeLostFlash.counter = 0f;
            lifeLostFlash.GameObject.SetActive(true);
            flashLeft = lifeLostFlash.frequency > 0f && float.IsFinite(lifeLostFlash.frequency) ? 1f / lifeLostFlash.frequency : 1f;
        }

        lastLife = life;
        ShowLowLife(life);
    }

    /// <summary>The life at or below which the ring shows.</summary>
    public int LowLifeLimit() => Math.Max(1, (int)MathF.Floor(GameControl.GetLifeCap() * lowLifeShare));

    private void ShowLowLife(int life)
    {
        if (lowLifeObj is null)
            return;
        var low = life > 0 && life <= LowLifeLimit();
        if (lowLifeObj.ActiveSelf != low)
            lowLifeObj.SetActive(low);
    }
}
