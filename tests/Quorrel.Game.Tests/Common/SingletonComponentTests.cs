/*
 * Checks how SingletonComponent registers an instance, both statically per type and as a service
 * of its scene, and which warnings it logs. Components are added to objects in a test scene, then
 * Instance, Exists and GetService are compared with the recorded log. The static instance outlives
 * a single test, so Dispose destroys the scene's objects to empty it for the next one.
 */
using Quorrel.Engine;
using Quorrel.Game.Common;

namespace Quorrel.Game.Tests.Common;

[Collection("Game")]
public class SingletonComponentTests : IDisposable
{
    /// <summary>
    /// Each type argument has its own static instance, so Jukebox and Counter cannot disturb each
    /// other.
    /// </summary>
    private sealed class Jukebox : SingletonComponent<Jukebox> { }

    private sealed class Counter : SingletonComponent<Counter>
    {
        public bool ownStepRan;
        protected override void Awake()
        {
            // The base step does the registering, so an override has to call it.
            base.Awake();
            ownStepRan = true;
        }
    }

    private readonly Scene _scene = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _scene.DestroyAll();
        _log.Dispose();
    }

    private const string NullWarning = "[SingletonComponent] Returning null instance for component of type Jukebox.";
    private const string TwiceWarning = "[SingletonComponent] Instance already set for type Jukebox";

    [Fact]
    public void Reading_before_registration_warns_on_every_read_but_exists_is_silent()
    {
        Assert.False(Jukebox.Exists());
        Assert.Empty(_log.Lines);
        Assert.Null(Jukebox.Instance);
        Assert.Null(Jukebox.Instance);
        Assert.Equal(new[] { NullWarning, NullWarning }, _log.Of(LogLevel.Warning));
    }

    [Fact]
    public void The_first_registers_and_a_second_is_refused_with_a_warning()
    {
        var first = _scene.CreateObject("a").AddComponent<Jukebox>();
        var second = _scene.CreateObject("b").AddComponent<Jukebox>();
        Assert.Same(first, Jukebox.Instance);
        Assert.Equal(new[] { TwiceWarning }, _log.Of(LogLevel.Warning));
        Assert.True(second.isActiveAndEnabled); // the newcomer keeps running

        _log.Clear();
        // Registering the same instance again is not a second instance and stays silent.
        first.SetInstance();
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void After_the_registered_object_is_destroyed_a_new_one_registers_silently()
    {
        var first = _scene.CreateObject("a").AddComponent<Jukebox>();
        first.gameObject.Destroy();
        Assert.False(Jukebox.Exists());
        _log.Clear();
        var next = _scene.CreateObject("b").AddComponent<Jukebox>();
        Assert.Same(next, Jukebox.Instance);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Each_scene_registers_its_own_as_its_service_and_the_static_instance_shows_the_newest()
    {
        var first = _scene.CreateObject("a").AddComponent<Jukebox>();
        var later = new Scene();
        var second = later.CreateObject("b").AddComponent<Jukebox>();
        Assert.Empty(_log.Lines); // another scene's one is no second instance
        Assert.Same(first, _scene.GetService<Jukebox>());
        Assert.Same(second, later.GetService<Jukebox>());
        Assert.Same(second, Jukebox.Instance);

        second.gameObject.Destroy();
        Assert.Null(later.GetService<Jukebox>());
        // Destroying the newest empties the static instance; it does not fall back to the first,
        // which remains its own scene's service.
        Assert.False(Jukebox.Exists());
        Assert.Same(first, _scene.GetService<Jukebox>());
        // Dispose only knows _scene, so this second scene is cleared here.
        later.DestroyAll();
    }

    [Fact]
    public void A_derived_creation_step_runs_after_registration()
    {
        var c = _scene.CreateObject("c").AddComponent<Counter>();
        Assert.True(c.ownStepRan);
        Assert.True(Counter.Exists());
    }
}
