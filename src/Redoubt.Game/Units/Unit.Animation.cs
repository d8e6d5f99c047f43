using Redoubt.Engine;

namespace Redoubt.Game.Units;

public partial class Unit
{
    // Animation
    /// <summary>The object whose animator plays the unit’s clips.</summary>
    public Transform? animatorT;

    /// <summary>The animator that plays the unit’s clips (found on animatorT when left out).</summary>
    public Animator? animator;

    /// <summary>Clip played while the unit stands idle.</summary>
    public AnimationClip? clipIdle;

    /// <summary>Clip played when the unit is hit.</summary>
    public AnimationClip? clipHit;

    /// <summary>Clip played when the unit is destroyed.</summary>
    public AnimationClip? clipDestroyed;

    /// <summary>Clip played when the unit attacks.</summary>
    public AnimationClip? clipAttack;

    /// <summary>Clip played while the unit moves.</summary>
    public AnimationClip? clipMove;

    /// <summary>Clip played when the unit appears.</summary>
    public AnimationClip? clipSpawn;

    /// <summary>Clip played when a creep reaches the destination.</summary>
    public AnimationClip? clipDestination;

    /// <summary>Clip played while a tower is built.</summary>
    public AnimationClip? clipConstruct;

    /// <summary>Clip played while a tower is sold.</summary>
    public AnimationClip? clipDeconstruct;

    /// <summary>Seconds into the attack clip at which the shot leaves.</summary>
    public float animationAttackDelay;

    // ---------------------------------------------------------------- animation

    private void SetupAnimation()
    {
        if (animatorT is not null && !animatorT.GameObject.IsDestroyed)
            animator = animatorT.GameObject.GetComponent<Animator>() ?? animator;
        if (animator is null)
            return;

        Override(DummyIdle, clipIdle);
        Override(DummyHit, clipHit);
        Override(DummyAttack, clipAttack);
        Override(DummyDestroyed, clipDestroyed);
        Override(DummyMove, clipMove);
        Override(DummySpawn, clipSpawn);
        Override(DummyDestination, clipDestination);
        Override(DummyConstruct, clipConstruct);
        Override(DummyDeconstruct, clipDeconstruct);
    }

    private void Override(string placeholder, AnimationClip? clip)
    {
        if (clip is not null)
            animator!.SetOverride(placeholder, clip);
    }

    public void AnimPlayMove(float speed) => animator?.SetFloat("Speed", speed);

    public void AnimPlayHit()
    {
        if (animator is not null && clipHit is not null)
            animator.SetTrigger("Hit");
    }

    /// <summary>Starts the destroyed clip; answers its length so the caller can wait for it.</summary>
    public float AnimPlayDestroyed()
    {
        if (animator is null || clipDestroyed is null)
            return 0;
        animator.SetBool("Destroyed", true);
        return clipDestroyed.Length;
    }

    /// <summary>Starts the attack clip; answers the delay before the first shot.</summary>
    public float AnimPlayAttack()
    {
        if (animator is null)
            return 0;
        if (clipAttack is not null)
            animator.SetTrigger("Attack");
        return animationAttackDelay;
    }

    public void AnimPlaySpawn()
    {
        if (animator is not null && clipSpawn is not null)
            animator.SetTrigger("Spawn");
    }

    public float AnimPlayDestination()
    {
        if (animator is null || clipDestination is null)
            return 0;
        animator.SetBool("Destination", true);
        return clipDestination.Length;
    }

    public void AnimPlayConstruct()
    {
        if (animator is not null && clipConstruct is not null)
            animator.SetTrigger("Construct");
    }

    public void AnimPlayDeconstruct()
    {
        if (animator is not null && clipDeconstruct is not null)
            animator.SetTrigger("Deconstruct");
    }

    public void AnimReset()
    {
        if (animator is null || !animator.IsInitialized)
            return;
        animator.SetBool("Destroyed", false);
        animator.SetBool("Destination", false);
    }
}
