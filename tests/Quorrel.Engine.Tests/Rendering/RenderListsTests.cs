/*
 * Compares a scene's incrementally kept render lists with a fresh search of the whole scene. The
 * test builds a small hierarchy, then runs named steps that switch, deactivate or destroy parts of
 * it, stepping the scene and comparing after each one. The steps share one scene and build on each
 * other, so their order matters.
 */
using Quorrel.Engine;

namespace Quorrel.Engine.Tests.Rendering;

public class RenderListsTests
{
    // What the host would draw: the lists must always equal a search of the whole scene for live drawables.
    private static void AssertListsMatchScene(Scene scene, string step)
    {
        var lists = RenderLists.For(scene);
        // Both sides are sorted by the same identity key, so the order inside a render list is
        // free; a missing, extra or repeated entry still fails.
        Assert.True(Live<MeshRenderer>(scene).SequenceEqual(lists.meshes.OrderBy(Id)), $"meshes after {step}");
        Assert.True(Live<DirectionalLight>(scene).SequenceEqual(lists.lights.OrderBy(Id)), $"lights after {step}");
        Assert.True(Live<TrailRenderer>(scene).SequenceEqual(lists.trails.OrderBy(Id)), $"trails after {step}");
        Assert.True(Live<ParticleEffect>(scene).SequenceEqual(lists.particles.OrderBy(Id)), $"particles after {step}");
    }

    private static IEnumerable<Component> Live<T>(Scene scene) where T : Component
    {
        var all = new List<T>();
        scene.FindComponents(all);
        return all.Where(c => c.isActiveAndEnabled).OrderBy(Id);
    }

    /// <summary>
    /// Uses the runtime's identity hash, which stays fixed for an object's lifetime even if its
    /// class overrides GetHashCode.
    /// </summary>
    private static int Id(Component c) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c);

    [Fact]
    public void Drawables_join_when_switched_on_and_leave_when_switched_off_deactivated_or_destroyed()
    {
        var scene = new Scene(1);
        var parent = scene.CreateObject("parent");
        var child = scene.CreateObject("child", parent.transform);
        var mesh = child.AddComponent<MeshRenderer>();
        child.AddComponent<TrailRenderer>();
        child.AddComponent<ParticleEffect>();
        var sun = scene.CreateObject("sun").AddComponent<DirectionalLight>();
        var other = scene.CreateObject("other").AddComponent<MeshRenderer>();
        AssertListsMatchScene(scene, "creation");
        // A fixed count keeps the comparison from passing on two empty sequences: the child's mesh
        // and the other mesh make 2.
        Assert.Equal(2, RenderLists.For(scene).meshes.Count);

        // The mesh is disabled while its parent is inactive, so reactivating the parent must not
        // bring it back; only enabling it again does.
        var steps = new (string name, Action act)[]
        {
            ("disabling a mesh", () => mesh.enabled = false),
            ("enabling it twice", () => { mesh.enabled = true; mesh.enabled = true; }),
            ("deactivating the parent", () => parent.SetActive(false)),
            ("disabling a mesh under an inactive parent", () => mesh.enabled = false),
            ("reactivating the parent", () => parent.SetActive(true)),
            ("re-enabling the mesh", () => mesh.enabled = true),
            ("switching the light off", () => sun.enabled = false),
            ("destroying the child", () => child.Destroy()),
            ("destroying the other mesh", () => other.gameObject.Destroy()),
        };
        foreach (var (name, act) in steps)
        {
            act();
            scene.Step(1 / 60.0); // destruction may wait for the end of the frame
            AssertListsMatchScene(scene, name);
        }
        Assert.Empty(RenderLists.For(scene).meshes);
    }
}
