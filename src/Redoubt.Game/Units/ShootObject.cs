using System.Numerics;
using System.Runtime.InteropServices;
using Redoubt.Engine;
using Redoubt.Game.Camera;

namespace Redoubt.Game.Units;

/// <summary>
/// The visible carrier of one attack: a projectile that flies (homing, with an arc), a beam
/// drawn from shooter to target for a moment, or an effect that shows at the target. Taken
/// from the pool when fired; on arrival it hands its attack to the target and goes back.
/// </summary>
public class ShootObject : Component, ISimulated
{
    public enum _Type
    {
        Projectile = 0,
        Beam = 1,
        Effect = 2,
    }

    private const float Rad2Deg = 57.29578f;

    /// <summary>What the shot is: a projectile that flies, a beam that reaches at once, or an effect at the target.</summary>
    public _Type type = _Type.Projectile;

    /// <summary>Flying speed of a projectile, in world units per second.</summary>
    public float speed = 10;

    /// <summary>Height of a projectile’s arc at full range (0: flies straight).</summary>
    public float elevation = 2;

    /// <summary>Distance over which the arc grows; closer shots fly flatter.</summary>
    public float falloffRange = 1;

    [RuntimeState]
    public float eta = 1;

    [RuntimeState]
    public float effElevation = 1;

    /// <summary>Offset of the aim point from the target’s centre.</summary>
    public Vector3 offsetPos;

    /// <summary>Trails cleared when a pooled shot is used again.</summary>
    public List<TrailRenderer?> trailList = new();

    /// <summary>Lines that draw a beam from the shooter to the target.</summary>
    public List<LineRenderer?> lines = new();

    /// <summary>Seconds a beam stays visible.</summary>
    public float beamDuration = 0.5f;

    /// <summary>Width of a beam when it starts; it narrows to nothing.</summary>
    public float startWidth = 0.25f;

    [RuntimeState]
    public List<Vector3> linePos = new() { Vector3.Zero, Vector3.Zero };

    [RuntimeState]
    public Vector3 tgtPos;

    /// <summary>Seconds an effect-type shot lasts before it lands.</summary>
    public float effectDuration = 0.5f;

    /// <summary>Visual at the muzzle when the shot is fired.</summary>
    public VisualObject effectShoot = new();

    /// <summary>Visual where the shot lands.</summary>
    public VisualObject effectHit = new();

    /// <summary>Sound when the shot is fired.</summary>
    public AudioClip? shootSound;

    /// <summary>Sound when the shot lands.</summary>
    public AudioClip? hitSound;

    [RuntimeState]
    public Unit? tgtUnit;

    [RuntimeState]
    public float tgtRadius;

    [RuntimeState]
    public Vector3 targetPos;

    [RuntimeState]
    public AttackInfo? attackInfo;

    [RuntimeState]
    public float shootTime;

    [RuntimeState]
    public Transform? shootPoint;

    [RuntimeState]
    public bool shot;

    [RuntimeState]
    public bool hit;

    [RuntimeState]
    public GameObject? thisObj;

    [RuntimeState]
    public Transform? thisT;

    protected override void OnCreate()
    {
        thisObj = GameObject;
        thisT = Transform;
        trailList.RemoveAll(static t => t is null || !t.IsAlive);

        // A beam needs both end points for each line, whatever the template says.
        while (linePos.Count < 2)
            linePos.Add(Vector3.Zero);
        if (linePos.Count > 2)
            linePos.RemoveRange(2, linePos.Count - 2);

        if (type == _Type.Beam)
        {
            lines.RemoveAll(static l => l is null || !l.IsAlive);
            if (lines.Count == 0)
                Log.Warning("Beam type shoot-object hasn't been assigned any LineRenderer");
        }
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Fires with an attack to deliver; a beam follows <paramref name="shootP"/> when one is given.</summary>
    public void InitShoot(AttackInfo aInfo, Transform? shootP)
    {
        shootPoint = shootP;
        attackInfo = aInfo;
        InitShoot(aInfo.tgtUnit);
    }

    /// <summary>Fires at <paramref name="tUnit"/>; called alone, the shot is only for show.</summary>
    public void InitShoot(Unit? tUnit)
    {
        for (var i = 0; i < trailList.Count; i++)
            trailList[i]?.Clear();

        // Nothing to fly at: the shot goes straight back, carrying nothing anywhere.
        if (tUnit is null || !tUnit.IsAlive)
        {
            shot = false;
            hit = true;
            if (attackInfo is not null)
                AttackInfo.Return(attackInfo);
            attackInfo = null;
            ObjectPoolManager.Unspawn(GameObject);
            return;
        }

        tgtUnit = tUnit;
        tgtRadius = tUnit.GetRadius();
        targetPos = tUnit.GetTargetPoint();
        shot = true;
        hit = false;
        shootTime = (float)Time.GameSeconds;

        var t = Transform;
        switch (type)
        {
            case _Type.Effect:
                t.LookAt(targetPos);
                break;
            case _Type.Beam:
                if (shootPoint is not null && shootPoint.GameObject.IsAlive)
                    t.SetParent(shootPoint);
                break;
            default:
                var d = Vector3.Distance(t.Position, targetPos);
                eta = speed > 0 ? d / speed : 0;
                effElevation = elevation * ArcFactor(d);
                break;
        }

        effectShoot.Spawn(t.Position, t.Rotation);
        AudioManager.PlaySound(shootSound, 0.35f, t.Position);
    }

    // Close shots fly flat; the arc grows over falloffRange until it is full at 1.5 × falloffRange.
    private float ArcFactor(float d)
    {
        if (!(falloffRange > 0))
            return d > 0 ? 1 : 0;
        return Math.Clamp((d - (falloffRange / 2)) / falloffRange, 0f, 1f);
    }

    /// <summary>The pitch (degrees, negative raises the barrel) at which a turret aims this kind of shot.</summary>
    public float GetElevationAngle(Vector3 sPos, Vector3 tPos)
    {
        if (type != _Type.Projectile)
            return 0;
        var d = Vector3.Distance(sPos, tPos);
        if (!(d > 0))
            return 0;
        var e = elevation * ArcFactor(d);
        return -MathF.Atan(e / d) * Rad2Deg;
    }

    public Vector3 GetPos() => Transform.Position;

    public Quaternion GetRot() => Transform.Rotation;

    // ---------------------------------------------------------------- flight

    /// <summary>A target still exists until its object is removed; a creep parked in the pool still does.</summary>
    private bool TargetExists() => tgtUnit is not null && tgtUnit.IsAlive;

    public void UpdateTargetPos()
    {
        if (TargetExists())
            targetPos = tgtUnit!.GetTargetPoint();
        else
            tgtRadius = 0.1f;
    }

    /// <summary>The point of the target's radius that faces the shot.</summary>
    public Vector3 ModifyTargetPosWithTgtRadius()
    {
        var dir = Transform.Position - targetPos;
        var len = dir.Length();
        return len > 1e-6f ? targetPos + (dir / len * tgtRadius) : targetPos;
    }

    protected override void OnFrame()
    {
        if (!shot || hit)
            return;
        UpdateTargetPos();
        var elapsed = (float)(Time.GameSeconds - shootTime);
        switch (type)
        {
            case _Type.Projectile:
                FlyProjectile(elapsed);
                break;
            case _Type.Beam:
                DrawBeam(elapsed);
                break;
            default:
                if (elapsed > effectDuration)
                    Hit(ModifyTargetPosWithTgtRadius());
                break;
        }
    }

    private void FlyProjectile(float elapsed)
    {
        var t = eta > 0 ? Math.Min(elapsed / eta, 1f) : 1f;
        offsetPos = new Vector3(0, (1 - t) * effElevation, 0);
        var aim = targetPos + offsetPos;
        var tr = Transform;
        tr.LookAt(aim);
        var pos = tr.Position;
        if (Vector3.Distance(pos, aim) <= tgtRadius)
        {
            Hit(pos);
            return;
        }

        // Homes in without overshooting: the last step ends on the aim point. The arrival is
        // checked again after the move, or a long frame would land the shot on a point the
        // target has left by the next frame, and a fast target would never be hit.
        pos = MathUtil.MoveTowards(pos, aim, speed * Time.DeltaTime);
        tr.Position = pos;
        if (Vector3.Distance(pos, aim) <= tgtRadius)
            Hit(pos);
    }

    private void DrawBeam(float elapsed)
    {
        var r = Math.Clamp(beamDuration - elapsed, 0f, Math.Max(beamDuration, 0f));
        var end = ModifyTargetPosWithTgtRadius();
        if (r <= 0)
        {
            Hit(end);
            return;
        }

        linePos[0] = Transform.Position;
        linePos[1] = end;
        var width = MathUtil.Lerp(startWidth, 0, 1 - (r / beamDuration));
        var points = CollectionsMarshal.AsSpan(linePos);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line is null || !line.IsAlive)
                continue;
            line.SetPositions(points);
            line.Width = width;
        }
    }

    // ---------------------------------------------------------------- arrival

    /// <summary>Lands the shot once: the hit visual and sound, the attack to a target that still exists, then back to the pool.</summary>
    public void Hit(Vector3 hitPos)
    {
        if (hit)
            return;
        hit = true;

        effectHit.Spawn(hitPos, Quaternion.Identity);
        AudioManager.PlaySound(hitSound, 1f, hitPos);

        // A target that died meanwhile still gets the attack: its splash goes off around it
        // even though it takes no damage itself.
        var aInfo = attackInfo;
        attackInfo = null;
        if (aInfo is not null && TargetExists())
            tgtUnit!.ApplyAttack(aInfo);
        if (aInfo is not null)
            AttackInfo.Return(aInfo);

        tgtUnit = null;
        ObjectPoolManager.Unspawn(GameObject);
    }
}
