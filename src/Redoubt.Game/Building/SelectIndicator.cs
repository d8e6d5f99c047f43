using Redoubt.Engine;

namespace Redoubt.Game.Building;

/// <summary>Turns a particle marker's particles to the marker's heading each time the marker is shown.</summary>
public class SelectIndicator : Component
{
    /// <summary>The particles that mark the selection.</summary>
    public ParticleEmitter? pSystem;

    [RuntimeState]
    public bool init;

    protected override void OnEnable()
    {
        if (!init)
        {
            init = true;
            pSystem ??= GetComponent<ParticleEmitter>();
        }

        if (pSystem is null)
            return;
        pSystem.Stop();
        pSystem.StartRotation = Transform.EulerAngles.Y * 0.017453292f;
        pSystem.Play();
    }
}
