/*
 * Provokes one failure per theory case, in a scene builder, a scene-loaded handler, an Instantiate
 * copy or a component constructor, then runs two frames and reads World.ExceptionCount. The names
 * in Faults must match the switch labels, except that the constructor case is handled by default.
 */
using Redoubt.Engine.Testing;
using Redoubt.Engine.Tests.Templates;

namespace Redoubt.Engine.Tests.Core;

/// <summary>Every exception the engine catches and goes on from counts against the run, so a headless run cannot pass after one.</summary>
public sealed class CaughtExceptionCountTests
{
    /// <summary>A component whose constructor fails, as content may ask for one.</summary>
    public sealed class Unmakeable : Component
    {
        public Unmakeable() => throw new InvalidOperationException("cannot be made");
    }

    public static TheoryData<string> Faults => new() { "scene builder", "scene-loaded handler", "copied member", "content constructor" };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_caught_exception_is_counted_and_the_run_goes_on(string fault)
    {
        // Declared before the harness, so it is disposed after it and the folder outlives the
        // engine that reads from it.
        using var content = new TempContent();
        content.Write("Bad.json", "{ \"components\": [ { \"type\": \"Unmakeable\" } ] }");
        // With FailOnError left on, the harness would throw on the error before the count could be
        // read.
        using var h = new Harness(contentRoot: content.Root) { FailOnError = false };
        switch (fault)
        {
            case "scene builder":
                h.World.Scenes.Register("Broken", _ => throw new InvalidOperationException("no scene today"));
                h.World.Scenes.LoadScene("Broken");
                break;
            case "scene-loaded handler":
                h.World.Scenes.Register("Fine", w => new GameObject(w, "Root"));
                h.World.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler broke");
                h.World.Scenes.LoadScene("Fine");
                break;
            case "copied member":
                GameObject.Instantiate(new GameObject("fragile").AddComponent<Fragile>());
                break;
            default:
                Content.Load("Bad");
                break;
        }

        h.RunFrames(2);

        // Exactly 1 also rules out a failure that is counted twice or tried again in the later
        // frames.
        Assert.Equal(1, h.World.ExceptionCount);
    }
}
