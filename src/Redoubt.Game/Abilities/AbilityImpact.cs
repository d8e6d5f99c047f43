using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Abilities;

/// <summary>
/// The visual of an ability going off: a burst of particles and a flash that swells and fades
/// over <see cref="flashDuration"/> game seconds. It restarts each time its pooled object is
/// shown again, and allocates nothing while it plays.
/// </summary>
public class AbilityImpact : Component, ISimulated
{
    /// <summary>Particles thrown out at once when the impact shows.</summary>
    public int burstCount = 40;

    /// <summary>Seconds the flash takes to swell and fade.</summary>
    public float flashDuration = 0.45f;

    /// <summary>Flash diameter at the start, in units.</summary>
    public float flashStartSize = 0.5f;

    /// <summary>Flash diameter at the end, in units.</summary>
    public float flashEndSize = 4f;

    /// <summary>Flattens the flash into a shock ring on the ground (1 keeps it round).</summary>
    public float flashHeightScale = 1f;

    /// <summary>Alpha of the flash at its brightest.</summary>
    public float flashAlpha = 0.85f;

    /// <summary>The burst of particles (found on this object when left out).</summary>
    public ParticleEmitter? particles;

    /// <summary>The flash body (a transparent sphere or disc child).</summary>
    public MeshRenderer? flash;

    private float age;
    private Color flashColor;
    private Material? flashMaterial;

    protected override void OnCreate()
    {
        particles ??= GetComponent<ParticleEmitter>();
        if (flash is not null)
        {
            flashMaterial = flash.OwnMaterial();
            flashColor = flashMaterial.Color;
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        if (particles is not null)
        {
            particles.Clear();
            particles.Emit(burstCount);
        }

        ApplyFlash();
    }

    protected override void OnFrame()
    {
        if (age > flashDuration)
            return;
        age += Time.DeltaTime;
        ApplyFlash();
    }

    public float Age => age;

    private void ApplyFlash()
    {
        if (flash is null || flashMaterial is null)
            return;
        var t = flashDuration > 0f ? Math.Clamp(age / flashDuration, 0f, 1f) : 1f;
        var eased = 1f - ((1f - t) * (1f - t));
        var size = flashStartSize + ((flashEndSize - flashStartSize) * eased);
        flash.Transform.LocalScale = new Vector3(size, size * flashHeightScale, size);
        flashMaterial.Color = flashColor.WithAlpha(flashAlpha * (1f - t));
        if (t >= 1f && flash.GameObject.ActiveSelf)
            flash.GameObject.SetActive(false);
        else if (t < 1f && !flash.GameObject.ActiveSelf)
            flash.GameObject.SetActive(true);
    }
}
