namespace Redoubt.Engine;

/// <summary>
/// The live rendering and audio components of one world. Components add themselves when
/// enabled and leave when disabled, so the backend walks short lists instead of the scene tree.
/// </summary>
public sealed class RenderRegistry
{
    public RenderList<MeshRenderer> Meshes { get; } = new();

    public RenderList<LineRenderer> Lines { get; } = new();

    public RenderList<TrailRenderer> Trails { get; } = new();

    public RenderList<SpriteRenderer> Sprites { get; } = new();

    public RenderList<ParticleEmitter> Particles { get; } = new();

    public RenderList<AudioSource> AudioSources { get; } = new();

    /// <summary>Cameras in the order they were enabled (the first is the main one unless one is tagged "MainCamera").</summary>
    public List<Camera> Cameras { get; } = new();

    public List<Light> Lights { get; } = new();

    /// <summary>Screen texts in the order they were enabled; later ones draw on top.</summary>
    public List<ScreenText> Texts { get; } = new();

    /// <summary>Sounds asked for in the current frame, for the backend to play.</summary>
    public AudioQueue Audio { get; } = new();

    /// <summary>The registry of <paramref name="world"/>, made on first use.</summary>
    public static RenderRegistry Of(World world) => world.Renderers;

    /// <summary>The camera the scene is seen through: the first live one tagged "MainCamera", else the first live one.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < Cameras.Count; i++)
            {
                if (Cameras[i].GameObject.Tag == "MainCamera")
                    return Cameras[i];
            }

            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>
    /// This world's own ambient light instead of the scene-wide <see cref="RenderSettings.AmbientColor"/>:
    /// a small off-screen studio is lit the same whatever level is loaded.
    /// </summary>
    public Color? AmbientColor { get; set; }

    /// <summary>The first live light, which lights the scene.</summary>
    public Light? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
