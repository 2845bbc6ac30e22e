using System.Numerics;

namespace Quorrel.Engine;

/// <summary>The scene's directional light: a direction toward which it shines, a colour and an ambient level.</summary>
public sealed class DirectionalLight : Component
{
    public Color color { get; set; } = Color.White;
    public Color ambient { get; set; } = new(0.35f, 0.36f, 0.4f);
    /// <summary>The light shines along the object's forward axis.</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => RenderLists.Join(this, static l => l.lights);
    protected override void OnDisable() => RenderLists.Leave(this, static l => l.lights);
}
