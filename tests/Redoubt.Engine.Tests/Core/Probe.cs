/*
 * Supplies components that the engine tests attach to objects to observe the frame loop. Giving
 * several Probes the same Journal list and different Tags turns it into one ordered record across
 * objects, while StepCounter only counts and RoutineHost starts a routine.
 */
using System.Collections;
using Redoubt.Engine;

namespace Redoubt.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
internal class Probe : Component
{
    /// <summary>
    /// A probe starts with a list of its own, so a test that needs no record can leave this unset.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Tag { get; set; } = "p";

    public Action<Probe>? OnFrameAction { get; set; }

    protected internal override void OnCreate() => Journal.Add(Tag + ".OnCreate");

    protected internal override void OnEnable() => Journal.Add(Tag + ".OnEnable");

    protected internal override void OnFirstFrame() => Journal.Add(Tag + ".OnFirstFrame");

    protected internal override void OnFixedStep() => Journal.Add(Tag + ".OnFixedStep");

    protected internal override void OnFrame()
    {
        // Written before the action runs, so entries the action causes follow this one, and it
        // stays even if the action throws.
        Journal.Add(Tag + ".OnFrame");
        OnFrameAction?.Invoke(this);
    }

    protected internal override void OnLateFrame() => Journal.Add(Tag + ".OnLateFrame");

    protected internal override void OnDisable() => Journal.Add(Tag + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Tag + ".OnDestroy");
}

/// <summary>Counts fixed steps and frames without journaling.</summary>
internal sealed class StepCounter : Component
{
    /// <summary>
    /// Plain integer counters allocate nothing, which lets this component be used inside allocation
    /// measurements.
    /// </summary>
    public int FixedSteps;
    public int Frames;

    protected internal override void OnFixedStep() => FixedSteps++;

    protected internal override void OnFrame() => Frames++;
}

/// <summary>Runs a routine given by the test.</summary>
internal sealed class RoutineHost : Component
{
    public Routine Run(IEnumerator body) => StartRoutine(body);
}
