/*
 * Animates a unit's model each frame from what the unit reports. OnFrame compares the shot count
 * and hit points with the values last seen, starts short timers when they change and runs them
 * down. It then has Toggle show or hide parts by role, TowerState shape a tower under
 * construction, and Animate pose the parts. Poses are worked out from the stored rest position,
 * rotation and scale plus the clock, so offsets do not build up. ResetMotion takes fresh readings,
 * so that old ones are not mistaken for a shot or a hit.
 */
using System.Numerics;
using Redoubt.Engine;

namespace Redoubt.Game.Units;

public partial class UnitModel
{
    /// <summary>
    /// Seconds for recoil to fall from 1 to 0; FlashTime works the same way. HitFlashTime differs,
    /// as hitFlash itself counts seconds.
    /// </summary>
    private const float RecoilTime = 0.15f;
    private const float FlashTime = 0.07f;
    private const float HitFlashTime = 0.09f;

    private static readonly Color GlowBuffed = Hex(0xFFD84D).WithAlpha(0.28f);
    private static readonly Color GlowStunned = Hex(0x9CC8FF).WithAlpha(0.4f);

    private float clock;
    private float recoil;
    private float flash;
    private float hitFlash;
    private float lastHP;
    private int lastShots;
    /// <summary>
    /// These flags hold what was last applied, so parts are touched on a change and not every
    /// frame.
    /// </summary>
    private bool flashOn;
    private bool scaffoldOn;
    private bool glowOn;
    private bool glowStun;
    private bool shieldOn;
    private bool whiteOn;
    /// <summary>
    /// True while the construction shape is applied, so that one more pass can undo it.
    /// </summary>
    private bool shaped;

    private void ResetMotion()
    {
        recoil = flash = hitFlash = 0f;
        lastShots = unit?.ShotCount ?? 0;
        lastHP = unit?.GetHP() ?? 0f;
        // The timer was just cleared, so the white has to come off here too.
        if (whiteOn)
            Whiten(false);
        // Spreads the starting phase by id so that neighbours do not move in step: id 100 gives 3
        // * 0.37 = 1.11.
        clock = (GameObject.Id % 97) * 0.37f;
    }

    protected override void OnFrame()
    {
        if (modelRoot is null)
            return;
        var dt = Time.DeltaTime;
        clock += dt;
        if (unit is not null)
        {
            if (unit.ShotCount != lastShots)
            {
                lastShots = unit.ShotCount;
                recoil = 1f;
                flash = 1f;
            }

            var hp = unit.GetHP();
            // The margin ignores rounding noise. Since lastHP follows every frame, healing never
            // flashes, nor does a drain smaller than the margin per frame.
            if (hp < lastHP - 1e-4f)
                hitFlash = HitFlashTime;
            lastHP = hp;
        }

        recoil = MathF.Max(0f, recoil - (dt / RecoilTime));
        flash = MathF.Max(0f, flash - (dt / FlashTime));
        hitFlash = MathF.Max(0f, hitFlash - dt);
        // Materials are swapped when the state flips, not on every frame of the flash.
        if ((hitFlash > 0f) != whiteOn)
            Whiten(hitFlash > 0f);

        if (tower is not null)
            TowerState();
        else if (unit is not null)
            Toggle(PartRole.Shield, unit.GetSH() > 0f, ref shieldOn);

        Toggle(PartRole.Flash, flash > 0f, ref flashOn);
        Animate();
    }

    private void TowerState()
    {
        var t = tower!;
        ShowLevel(t.level);
        var state = t.constructState;
        // The duration test also guards the division below.
        var building = state != UnitTower._ConstructState.None && t.constructDuration > 0f;
        Toggle(PartRole.Scaffold, building, ref scaffoldOn);

        var stunned = t.IsStunned();
        var glow = stunned || t.supportSrcList.Count > 0;
        // Stun wins over support, and repainting waits until a glow is due in the other colour.
        if (glow && stunned != glowStun)
        {
            glowStun = stunned;
            for (var i = 0; i < parts.Length; i++)
            {
                if (parts[i].Role == PartRole.Glow)
                    parts[i].Look.Color = stunned ? GlowStunned : GlowBuffed;
            }
        }

        Toggle(PartRole.Glow, glow, ref glowOn);

        // A tower rises out of the ground while it is built and sinks back when it is sold.
        var rise = 1f;
        var sink = 0f;
        if (building)
        {
            // Progress from 0 to 1: with 1 of 4 seconds left it is 0.75, so a build stands at
            // 0.7875 of its height and a sale has sunk 1.05. Other states keep full size.
            var p = Math.Clamp(1f - (t.constructRemained / t.constructDuration), 0f, 1f);
            if (state == UnitTower._ConstructState.Build)
                rise = 0.15f + (0.85f * p);
            else if (state == UnitTower._ConstructState.Sell)
                sink = p * 1.4f;
        }

        // Runs once more after construction ends, when rise is 1 and sink 0, which puts the normal
        // shape back.
        if (building || shaped)
        {
            shaped = building;
            var s = LevelScale(t.level) * size;
            modelRoot!.LocalScale = new Vector3(s, s * rise, s);
            modelRoot.LocalPosition = new Vector3(0, -sink, 0);
            if (headRoot is not null && t.turretPivot is { } pivot && headRoot.IsChildOf(pivot))
            {
                headRoot.LocalScale = new Vector3(s, s * rise, s);
                // The head hangs from the pivot, not modelRoot, so it repeats the squash and sink;
                // taking off the pivot's height turns the result into a local one.
                headRoot.LocalPosition = new Vector3(0, (HeadHeight(kind) * s * rise) - sink - pivot.LocalPosition.Y, 0);
            }
        }
    }

    private void Animate()
    {
        var walking = tower is null;
        var step = clock * 9f;
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            switch (p.Role)
            {
                case PartRole.Barrel:
                    // The second test gives one last write that returns the barrel to rest.
                    // Squaring eases the kick: 0.14 at full recoil, 0.035 at half.
                    if (recoil > 0f || p.T.LocalPosition != p.Position)
                        p.T.LocalPosition = p.Position - new Vector3(0, 0, recoil * recoil * 0.14f);
                    break;
                case PartRole.Spin:
                    p.T.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, clock * (1.6f + (recoil * 14f))) * p.Rotation;
                    // Replaces the turn above: with the rest rotation on the left, the part spins
                    // about its own axis, not its parent's.
                    if (kind == ModelKind.Gatling)
                        p.T.LocalRotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, clock * 3f);
                    break;
                case PartRole.Pulse:
                    {
                        var k = 1f + (0.14f * MathF.Sin(clock * 4f));
                        p.T.LocalScale = new Vector3(p.Scale.X * k, p.Scale.Y, p.Scale.Z * k);
                        break;
                    }

                case PartRole.Glow:
                    {
                        var k = 1f + (0.06f * MathF.Sin(clock * 6f));
                        p.T.LocalScale = p.Scale * k;
                        break;
                    }

                case PartRole.Bob:
                    // Low walking bodies hop between 0 and 0.05, while flyers and towers drift
                    // 0.07 up and down.
                    p.T.LocalPosition = p.Position + new Vector3(0, walking && p.Position.Y < 0.5f ? MathF.Abs(MathF.Sin(step)) * 0.05f : MathF.Sin(clock * 2.5f) * 0.07f, 0);
                    break;
                case PartRole.Leg:
                    {
                        // Half a turn of phase makes left and right legs swing in opposition.
                        var side = p.Position.X < 0f ? 0f : MathF.PI;
                        p.T.LocalRotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin(step + side) * 0.45f);
                        break;
                    }

                case PartRole.Wing:
                    {
                        var side = p.Position.X < 0f ? -1f : 1f;
                        p.T.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(clock * 28f) * 0.6f * side) * p.Rotation;
                        break;
                    }

                case PartRole.Rotor:
                    p.T.LocalRotation = p.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, clock * 18f);
                    break;
                case PartRole.Piston:
                    p.T.LocalPosition = p.Position - new Vector3(0, MathF.Abs(MathF.Sin(clock * 3f)) * 0.16f, 0);
                    break;
            }
        }
    }

    private void Toggle(PartRole role, bool on, ref bool shown)
    {
        if (on == shown)
            return;
        shown = on;
        // Creeps count as level 0, so their parts need a level range that includes it.
        var level = tower?.level ?? 0;
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            if (p.Role == role)
                p.T.GameObject.SetActive(on && level >= p.MinLevel && level <= p.MaxLevel);
        }
    }

    /// <summary>Paints the solid parts white for a hit, or gives them their own look back.</summary>
    private void Whiten(bool on)
    {
        whiteOn = on;
        for (var i = 0; i < parts.Length; i++)
        {
            ref var p = ref parts[i];
            // See-through parts are left out, as solid white would hide the body behind them.
            if (p.Renderer is null || p.Role is PartRole.Shadow or PartRole.Shield or PartRole.Glow || p.Look.Transparent)
                continue;
            p.Renderer.Material = on ? HitWhite : p.Look;
        }
    }
}
