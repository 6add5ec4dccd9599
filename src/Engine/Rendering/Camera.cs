using System.Numerics;
using System.Runtime.CompilerServices;

namespace Halvane.Engine;

/// <summary>
/// An orthographic view of the world centred on its transform. The enabled camera with the highest
/// depth is <see cref="Main"/> and draws the world; UI canvases are drawn over it.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly ConditionalWeakTable<World, List<Camera>> EnabledCameras = new();

    [Serialized] float orthographicSize = 5f;
    [Serialized] float depth;
    [Serialized] Color background = Color.Black;

    /// <summary>Half the viewport's height in world units.</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>
    /// The smallest orthographic size a running tween will give the camera (zero while none runs): the closest it
    /// zooms in, so the world's pictures are made once at the size they reach rather than at every step of the zoom.
    /// </summary>
    public float SizeReach { get; set; }

    /// <summary>
    /// Orthographic sizes the content will give this camera later (the size a level starts at, the zooms its clips
    /// hold), told ahead so the backend can make the world's pictures for each of them before they are needed.
    /// </summary>
    // With room for a level's start size and its zooms, made with the camera (on the thread pool for a level built ahead),
    // so planning them on the frames' thread grows nothing.
    public List<float> PlannedSizes { get; } = new(8);

    /// <summary>Among enabled cameras, the highest depth is the main one.</summary>
    public float Depth { get => depth; set => depth = value; }

    /// <summary>Colour the viewport is cleared to before the world is drawn.</summary>
    public Color Background { get => background; set => background = value; }

    /// <summary>The main camera of <see cref="World.Current"/>, or null when it has none.</summary>
    public static Camera? Main => World.Current is { } world ? MainOf(world) : null;

    /// <summary>The enabled camera with the highest depth in the world (the first enabled one on ties).</summary>
    public static Camera? MainOf(World world)
    {
        if (!EnabledCameras.TryGetValue(world, out List<Camera>? cameras))
        {
            return null;
        }

        Camera? best = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            Camera c = cameras[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed && (best is null || c.depth > best.depth))
            {
                best = c;
            }
        }

        return best;
    }

    /// <summary>Screen pixels per world unit for the current viewport height.</summary>
    public float PixelsPerUnit => orthographicSize > 0f ? ViewportHeight / (2f * orthographicSize) : 1f;

    /// <summary>The world area the viewport shows.</summary>
    public Rect WorldViewRect
    {
        get
        {
            float ppu = PixelsPerUnit;
            float w = ViewportWidth / ppu;
            float h = ViewportHeight / ppu;
            Vector3 p = Transform.Position;
            return new Rect(p.X - (w * 0.5f), p.Y - (h * 0.5f), w, h);
        }
    }

    /// <summary>A world point in screen pixels (origin bottom-left, y up); the camera's rotation is not applied.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        float ppu = PixelsPerUnit;
        Vector3 p = Transform.Position;
        return new Vector2(((world.X - p.X) * ppu) + (ViewportWidth * 0.5f), ((world.Y - p.Y) * ppu) + (ViewportHeight * 0.5f));
    }

    /// <summary>The world point (z = 0) under a screen pixel position; the inverse of <see cref="WorldToScreen"/>.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        float ppu = PixelsPerUnit;
        Vector3 p = Transform.Position;
        return new Vector3(((screen.X - (ViewportWidth * 0.5f)) / ppu) + p.X, ((screen.Y - (ViewportHeight * 0.5f)) / ppu) + p.Y, 0f);
    }

    float ViewportWidth => SceneObject.World?.Screen.Width ?? 1;

    float ViewportHeight => SceneObject.World?.Screen.Height ?? 1;

    protected override void OnEnable()
    {
        if (SceneObject.World is { } world)
        {
            List<Camera> cameras = EnabledCameras.GetOrCreateValue(world);
            if (!cameras.Contains(this))
            {
                cameras.Add(this);
            }
        }
    }

    protected override void OnDisable() => Unregister();

    protected override void OnDestroy() => Unregister();

    void Unregister()
    {
        if (SceneObject.World is { } world && EnabledCameras.TryGetValue(world, out List<Camera>? cameras))
        {
            cameras.Remove(this);
        }
    }
}
