using System.Collections;
using System.Numerics;
using Redoubt.Engine;
using Redoubt.Game.Core;
using Redoubt.Game.Perks;
using Redoubt.Game.Waves;

namespace Redoubt.Game.Units;

public partial class Unit
{
    private const int ShieldArmorType = 2;

    // Attack set-up
    [RuntimeState]
    public Unit? attackTarget;

    /// <summary>The shot template fired at the target.</summary>
    [ExpectsComponent(typeof(ShootObject))]
    public GameObject? shootObject;

    /// <summary>Where shots leave from, fired in turn (the unit itself when the list is empty).</summary>
    public List<Transform?> shootPoint = new();

    private int shotCount;

    /// <summary>Shots fired so far: the model watches it to kick back and flash.</summary>
    public int ShotCount => shotCount;

    /// <summary>Seconds between the shots of a volley from several shoot points.</summary>
    public float shootPointSpacing = 0.2f;

    // Finished attack routines, ready for the next attack.
    internal readonly Stack<ShootSequence> shootSequences = new();

    /// <summary>The part that turns to face the target.</summary>
    public Transform? turretPivot;

    /// <summary>The part that tilts to aim up and down.</summary>
    public Transform? barrelPivot;

    /// <summary>Also aims up and down (with the barrel, or the turret when there is no barrel).</summary>
    public bool aimInXAxis = true;

    /// <summary>Faces the target at once instead of turning at aimSpeed.</summary>
    public bool snapAiming = true;

    /// <summary>How fast the turret turns toward its target.</summary>
    public float aimSpeed = 20;

    [RuntimeState]
    public bool aimed;

    /// <summary>Picks a new target before every attack instead of keeping the last one.</summary>
    public bool resetTargetOnAttack;

    [RuntimeState]
    public bool targetReset = true;

    // Lists for the creeps a splash takes in, shared by every unit: a splash borrows one and gives it
    // back, so a creep's first splash grows nothing (a splash resolved inside another takes another).
    private static readonly Stack<List<Unit>> spareSplashLists = new();

    static Unit()
    {
        StaticState.Register(static () => spareSplashLists.Clear());
    }

    // ---------------------------------------------------------------- aiming

    public void SetAim(bool flag) => aimed = snapAiming || flag || turretPivot is null;

    /// <summary>Turns the turret (and barrel) towards the target; snapping or turning at aimSpeed.</summary>
    public void Aim()
    {
        if (attackTarget is null)
        {
            SetAim(false);
            return;
        }

        if (turretPivot is null)
        {
            SetAim(true);
            return;
        }

        var t = attackTarget.GetTargetPoint();
        var firstShootPoint = shootPoint.Count > 0 && shootPoint[0] is { } sp ? sp.Position : GetPos();
        var angle = GetAimElevation(firstShootPoint, t);

        var pivotPos = turretPivot.Position;
        var pitchTurret = aimInXAxis && barrelPivot is null;
        var lookAt = pitchTurret ? t : new Vector3(t.X, pivotPos.Y, t.Z);
        var dir = lookAt - pivotPos;
        if (dir.LengthSquared() > 1e-12f)
        {
            var wanted = MathUtil.LookRotation(dir, Vector3.UnitY);
            if (pitchTurret && angle != 0)
                wanted = Quaternion.Normalize(wanted * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad));

            if (snapAiming)
            {
                turretPivot.Rotation = wanted;
            }
            else
            {
                turretPivot.Rotation = Quaternion.Slerp(turretPivot.Rotation, wanted, MathUtil.Clamp01(aimSpeed * Time.DeltaTime));
                aimed = MathUtil.Angle(turretPivot.Rotation, wanted) < 5f;
            }
        }

        if (aimInXAxis && barrelPivot is not null)
        {
            var bdir = t - barrelPivot.Position;
            if (bdir.LengthSquared() > 1e-12f)
            {
                var wanted = MathUtil.LookRotation(bdir, Vector3.UnitY);
                if (angle != 0)
                    wanted = Quaternion.Normalize(wanted * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle * MathUtil.Deg2Rad));
                barrelPivot.Rotation = snapAiming
                    ? wanted
                    : Quaternion.Slerp(barrelPivot.Rotation, wanted, MathUtil.Clamp01(aimSpeed * Time.DeltaTime * 2));
            }
        }
    }

    /// <summary>
    /// Pitch (degrees) the shot needs from <paramref name="from"/> to <paramref name="to"/>; flat
    /// shots need none. Arcing projectiles answer their own angle.
    /// </summary>
    protected virtual float GetAimElevation(Vector3 from, Vector3 to)
    {
        var so = shootObject is not null && shootObject.IsAlive ? shootObject.GetComponent<ShootObject>() : null;
        return so is null ? 0 : so.GetElevationAngle(from, to);
    }

    // ---------------------------------------------------------------- firing

    /// <summary>Fires when the cooldown is over, the turret is aimed and there is a target.</summary>
    public void Attack()
    {
        if (cooldown > 0)
            return;

        if (resetTargetOnAttack && !targetReset)
        {
            targetReset = true;
            attackTarget = null;
            ScanForTarget();
        }

        if (!aimed || attackTarget is null)
            return;

        targetReset = false;
        cooldown = GetCooldown();
        // Given back by whatever lands it: the shot, or the attack resolved at once.
        var aInfo = AttackInfo.Rent(this, attackTarget, true);
        RunRoutine(ShootSequence.For(this, aInfo));
        CreepAttackCount();
    }

    /// <summary>Plays the attack, then releases one shot per shoot point; only the last carries the attack.</summary>
    public IEnumerator Shoot(AttackInfo aInfo)
    {
        var delay = AnimPlayAttack();
        if (delay > 0)
            yield return new WaitForSeconds(delay);

        WaitForSeconds? wait = null;
        for (var i = 0; i < shootPoint.Count; i++)
        {
            var last = i == shootPoint.Count - 1;
            var sp = shootPoint[i];
            LaunchShot(sp is not null && !sp.GameObject.IsDestroyed ? sp : Transform, last ? aInfo : null, aInfo.tgtUnit);
            if (!last)
                yield return wait ??= new WaitForSeconds(shootPointSpacing);
        }
    }

    /// <summary>The shot of an attack routine, through the overridable launch.</summary>
    internal void LaunchShotFor(Transform shootPointT, AttackInfo? aInfo, Unit? tgtUnit) => LaunchShot(shootPointT, aInfo, tgtUnit);

    /// <summary>
    /// Hands one shot over at <paramref name="shootPointT"/>. A shot with <paramref name="aInfo"/>
    /// carries the attack to the target; one without is only for show. With no projectile to fly
    /// the attack lands at once.
    /// </summary>
    protected virtual void LaunchShot(Transform shootPointT, AttackInfo? aInfo, Unit? tgtUnit)
    {
        shotCount++;
        var template = shootObject is not null && shootObject.IsAlive && shootObject.GetComponent<ShootObject>() is not null ? shootObject : null;
        if (template is null)
        {
            if (aInfo?.tgtUnit is not null)
                aInfo.tgtUnit.ApplyAttack(aInfo);
            if (aInfo is not null)
                AttackInfo.Return(aInfo);
            return;
        }

        var shot = ObjectPoolManager.Spawn(template, shootPointT.Position, Quaternion.Identity)?.GetComponent<ShootObject>();
        if (shot is null)
            return;
        if (aInfo is not null)
            shot.InitShoot(aInfo, null);
        else
            shot.InitShoot(tgtUnit);
    }

    /// <summary>The spark a turret tower leaves where its attack lands; a tower overrides it with its hit visual.</summary>
    public virtual void SpawnHitEffect(Vector3 pos)
    {
    }

    // ---------------------------------------------------------------- resolving an attack

    /// <summary>Resolves an attack landing on this unit: splash, shield, HP, death and on-hit effect.</summary>
    public void ApplyAttack(AttackInfo aInfo)
    {
        var src = aInfo.srcUnit;
        var srcIsTower = src is not null && src.IsTower();

        if (srcIsTower)
            src!.SpawnHitEffect(GetPos());

        if (aInfo.aoeRange > 0 && srcIsTower)
            ApplySplash(aInfo, src!);

        if (IsDestroyed())
            return;

        if (aInfo.damage > 0)
        {
            if (aInfo.hit)
            {
                AnimPlayHit();
                shStagger = GetSHStagger();

                var bypassShield = false;
                if (src is not null && src.isGaussCannon)
                {
                    var chance = PerkManager.EnableGaussCannonBonus() ? 0.5f : 0.3f;
                    bypassShield = Rand.Value < chance;
                }

                if (!bypassShield && sh > 0)
                    aInfo.damage = ApplyShieldDamage(aInfo.damage, aInfo.dmgMultiplierSH);

                aInfo.damage *= aInfo.dmgMultiplierHP;
                GameControl.totalDamageDealt += aInfo.damage;
                hp -= aInfo.damage;
                if (src is null && aInfo.srcAbility is { } ability)
                    LevelReport.OnAbilityDamage(ability, aInfo.damage, hp <= 0);
                else
                    LevelReport.OnDamage(src, aInfo.damage, hp <= 0);
                Vornel.TextOverlay(NumberText.Of((int)MathF.Round(aInfo.damage)), GetTargetPoint());
            }
            else
            {
                Vornel.TextOverlay("missed", GetTargetPoint());
            }

            if (hp <= 0)
            {
                Destroyed(true);
                return;
            }
        }

        if (aInfo.UseEffect())
        {
            // The effect is this unit's now (kept, or given back when it is not).
            var effect = aInfo.effect;
            aInfo.effect = null;
            ApplyEffect(effect);
        }
    }

    private void ApplySplash(AttackInfo aInfo, Unit src)
    {
        var list = spareSplashLists.Count > 0 ? spareSplashLists.Pop() : new List<Unit>();
        list.Clear();
        SpawnManager.GetUnitsWithinRange(GetPos(), aInfo.aoeRange, _TargetGroup.Ground, list);

        if (src.isArtillery && PerkManager.EnableArtilleryBonus())
            aInfo.damage *= 1 + Math.Clamp((list.Count - 1) * 0.04f, 0f, 0.2f);

        // Resolving a splash hit can kill a creep and change the live list, so work from a snapshot.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var other = list[i];
            if (other == this)
                continue;
            var hit = AttackInfo.Rent(src, other, false);
            other.ApplyAttack(hit);
            AttackInfo.Return(hit);
        }

        list.Clear();
        spareSplashLists.Push(list);
    }

    /// <summary>
    /// The shield rule alone: the shield takes <paramref name="dmg"/> scaled by its factor first;
    /// what is left over goes on, scaled back.
    /// </summary>
    public float ApplyShieldDamage(float dmg, float mul)
    {
        if (sh <= 0)
            return dmg;
        var x = dmg * mul;
        if (x < sh)
        {
            sh -= x;
            return 0;
        }

        var rest = (x - sh) / mul;
        sh = 0;
        return rest;
    }
}
