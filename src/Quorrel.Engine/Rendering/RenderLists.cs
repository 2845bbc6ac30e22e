namespace Quorrel.Engine;

/// <summary>
/// What the scene draws this frame: every light, mesh, trail and particle effect that is enabled on an active
/// object, in the order they switched on. Components join when enabled and leave when disabled or destroyed,
/// so the host draws from these short lists instead of searching the whole scene each frame.
/// </summary>
public sealed class RenderLists
{
    public List<DirectionalLight> lights { get; } = new();
    public List<MeshRenderer> meshes { get; } = new();
    public List<TrailRenderer> trails { get; } = new();
    public List<ParticleEffect> particles { get; } = new();

    public static RenderLists For(Scene scene)
    {
        var lists = scene.GetService<RenderLists>();
        if (lists is null)
        {
            lists = new RenderLists();
            scene.SetService(lists);
        }
        return lists;
    }

    internal static void Join<T>(Component c, Func<RenderLists, List<T>> list) where T : Component
    {
        var l = list(For(c.scene));
        var t = (T)c;
        if (!l.Contains(t)) l.Add(t);
    }

    internal static void Leave<T>(Component c, Func<RenderLists, List<T>> list) where T : Component =>
        list(For(c.scene)).Remove((T)c);
}
