/*
 * Pins down the lifecycle and timing that BaseEffect gives to the effects derived from it. A probe
 * subclass counts the hooks and keeps the last show and hide tweens; Make puts it on a fresh scene
 * with a chosen delay and time, and the tests drive it through SetActive, ShowEffect, HideEffect
 * and frame steps. Hooks wait for the first frame, but once the view has started they run inside
 * SetActive. A hide animates for the effect's time, yet switches off and calls back only after
 * delay plus time. At 1/60 s a frame, the step counts below are exact.
 */
using Quorrel.Engine;
using Quorrel.Game.Effects;

namespace Quorrel.Game.Tests.Effects;

public class BaseEffectTests
{
    /// <summary>Counts the hooks and hands out a real tween, so delays and eases can be read back.</summary>
    private sealed class ProbeEffect : BaseEffect
    {
        public int inits, actives, adds, removes, initEffects, shows, hides;
        public Tween? lastShow, lastHide;

        protected override void OnInit() => inits++;
        protected override void OnActive() { actives++; base.OnActive(); }
        protected override void OnAddEvent() => adds++;
        protected override void OnRemoveEvent() => removes++;
        protected override void OnInitEffect() => initEffects++;

        /// <summary>
        /// The 99 s delay and the linear ease are deliberately wrong: the tests expect ShowEffect
        /// to replace both on the returned tween. The zero scale marks the hidden pose, so a test
        /// can see that a show started over.
        /// </summary>
        protected override Tween? OnShowEffect()
        {
            shows++;
            transform.localScale = System.Numerics.Vector3.Zero;
            return lastShow = Tween.Scale(transform, 1f, _time).SetDelay(99f).SetEase(Ease.Linear);
        }

        /// <summary>
        /// Linear again, to be replaced by the base class. No delay is set, so the tests can tell
        /// that the view's delay is not put on the hide tween.
        /// </summary>
        protected override Tween? OnHideEffect()
        {
            hides++;
            return lastHide = Tween.Scale(transform, 0f, _time).SetEase(Ease.Linear);
        }
    }

    /// <summary>
    /// The settings are written after AddComponent but before any step. That is early enough even
    /// for an active object, because the first show comes with the first frame.
    /// </summary>
    private static (Scene scene, HeadlessHost host, ProbeEffect view) Make(bool active = true, float delay = 0f, float time = 0.5f)
    {
        var scene = new Scene(11);
        var go = scene.CreateObject("popup", active: active);
        var view = go.AddComponent<ProbeEffect>();
        view._delay = delay;
        view._time = time;
        return (scene, new HeadlessHost(scene), view);
    }

    [Fact]
    public void The_lifecycle_runs_each_hook_once_per_activation()
    {
        var (_, host, v) = Make();
        Assert.Equal(0, v.actives); // nothing before the first frame
        host.Step();
        Assert.Equal((1, 1, 1, 0), (v.inits, v.actives, v.adds, v.removes));
        Assert.True(v.IsShow);

        v.gameObject.SetActive(false);
        Assert.Equal(1, v.removes);
        Assert.False(v.IsShow); // cleared on deactivation though no hide was asked for
        v.gameObject.SetActive(true);
        // No step is needed here: a view that has started runs its hooks during SetActive. OnInit
        // stays at 1 because it belongs to the first start only.
        Assert.Equal((1, 2, 2), (v.inits, v.actives, v.adds));
        v.gameObject.SetActive(false);
        v.gameObject.SetActive(true);
        Assert.Equal(1, v.initEffects); // only at the first show

        v.gameObject.Destroy();
        // The two switch-offs gave two removals; destroying the view while it is active gives the
        // third, so listeners are dropped on that path too.
        Assert.Equal(3, v.removes);
    }

    [Fact]
    public void A_view_first_switched_on_before_its_first_frame_runs_OnActive_only_from_that_frame()
    {
        var (_, host, v) = Make(active: false);
        v.gameObject.SetActive(true);
        Assert.Equal(0, v.actives);
        host.Step();
        Assert.Equal(1, v.actives);
        // More frames without a new activation must not run OnActive again.
        host.Step(3);
        Assert.Equal(1, v.actives);
    }

    [Fact]
    public void Show_sets_its_own_delay_and_ease_over_the_kinds_choice()
    {
        var (_, host, v) = Make(delay: 0.3f);
        host.Step();
        Assert.Equal(0.3f, v.lastShow!.delay);
        Assert.Equal(Ease.OutBack, v.lastShow.ease);
        v.HideEffect();
        Assert.Equal(Ease.InBack, v.lastHide!.ease);
        // The view's delay of 0.3 is not put on the hide tween, so the hide animation starts at
        // once. The delay still lengthens the wait before the switch-off, as the hide combinations
        // test shows.
        Assert.Equal(0f, v.lastHide.delay);

        v._randomDelay = true;
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            v.ShowEffect();
            seen.Add(v.lastShow!.delay - 0.3f);
        }
        // The random part is added to the fixed 0.3, so the tween's delay lies between 0.4 and
        // 0.8. The small tolerance covers the rounding of the float subtraction.
        Assert.All(seen, d => Assert.InRange(d, 0.1f - 1e-6f, 0.5f + 1e-6f));
        Assert.True(seen.Distinct().Count() > 20, "a new draw for each show");
    }

    [Fact]
    public void Show_on_a_started_inactive_view_starts_the_animation_twice_from_the_hidden_pose()
    {
        var (_, host, v) = Make();
        host.Step();
        v.gameObject.SetActive(false);
        int before = v.shows;
        // A pose that is neither hidden nor shown, so reading zero afterwards proves the show
        // reset it.
        v.transform.localScale = new System.Numerics.Vector3(0.7f);
        v.ShowEffect();
        Assert.True(v.gameObject.activeSelf);
        Assert.Equal(before + 2, v.shows); // once through the re-entrant activation, once by the call itself
        Assert.Equal(System.Numerics.Vector3.Zero, v.transform.localScale);
    }

    [Fact]
    public void Show_on_a_never_started_view_activates_it_and_the_first_frame_shows_again()
    {
        var (_, host, v) = Make(active: false);
        v.ShowEffect();
        Assert.True(v.gameObject.activeSelf);
        Assert.Equal(1, v.shows);
        Assert.True(v.IsShow);
        // The explicit show ran before the view's first frame, and that frame's own activation
        // shows once more. OnInitEffect does not repeat, as the first show already ran it.
        host.Step();
        Assert.Equal(2, v.shows);
        Assert.Equal(1, v.initEffects);
    }

    /// <summary>
    /// Only an instant hide without keepActive switches off straight away, and that also loses the
    /// callback. With keepActive the instant flag makes no difference: the animation plays, the
    /// wait runs and the view stays on.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> HideCases => new()
    {
        // instantly, keepActive, ends active, calls back
        { true, false, false, false },
        { false, false, false, true },
        { true, true, true, true },
        { false, true, true, true },
    };

    [Theory]
    [MemberData(nameof(HideCases))]
    public void Hide_combinations_end_as_told_and_call_back_after_the_full_time(bool instantly, bool keepActive, bool endsActive, bool callsBack)
    {
        var (scene, host, v) = Make(delay: 0.3f, time: 0.5f);
        host.Step();
        double start = scene.time.timeExact;
        var calls = new List<(bool ok, double at, bool activeThen)>();
        // The callback records whether the view was still active when it ran, so the order of
        // switch-off and callback can be checked afterwards.
        v.HideEffect(ok => calls.Add((ok, scene.time.timeExact - start, v.gameObject.activeSelf)), instantly, keepActive);
        Assert.False(v.IsShow);
        if (instantly && !keepActive)
        {
            Assert.False(v.gameObject.activeSelf);
            Assert.Equal(0, v.hides);
        }
        else
        {
            Assert.Equal(1, v.hides);
        }

        // The wait is delay 0.3 + time 0.5 = 0.8 s, or 48 frames, split here into 30 + 17 + 1 to
        // look just before and just at the end.
        host.Step(30); // 0.5 s: the hide animation is over, the wait is not
        if (v.lastHide is not null) Assert.True(v.lastHide.isComplete);
        Assert.Empty(calls);
        if (!(instantly && !keepActive)) Assert.True(v.gameObject.activeSelf);

        host.Step(17); // 0.7833 s
        Assert.Empty(calls);
        host.Step(1); // 0.8 s
        Assert.Equal(endsActive, v.gameObject.activeSelf);
        if (callsBack)
        {
            var call = Assert.Single(calls);
            Assert.True(call.ok);
            Assert.Equal(0.8, call.at, 6);
            Assert.Equal(endsActive, call.activeThen); // switched off before the callback
        }
        else Assert.Empty(calls);
        // A further second shows that the callback does not come twice, nor late in the case that
        // should have none.
        host.Step(60);
        Assert.Equal(callsBack ? 1 : 0, calls.Count);
    }

    [Fact]
    public void A_later_show_does_not_cancel_a_pending_hide()
    {
        var (_, host, v) = Make(time: 0.5f);
        host.Step();
        bool called = false;
        v.HideEffect(_ => called = true);
        host.Step(10);
        v.ShowEffect();
        Assert.True(v.IsShow);
        // With no delay the wait is 30 frames. The show came after 10, so these 20 finish the old
        // hide, which switches the view off although it was shown again.
        host.Step(20);
        Assert.True(called);
        Assert.False(v.gameObject.activeSelf);
        Assert.False(v.IsShow);
    }

    [Fact]
    public void Deactivating_during_the_wait_cancels_it_without_calling_back()
    {
        var (_, host, v) = Make(time: 0.5f);
        host.Step();
        bool called = false;
        // With keepActive the hide itself would not switch the view off, so the deactivation below
        // is the only thing that can end the wait.
        v.HideEffect(_ => called = true, keepActive: true);
        host.Step(10);
        v.gameObject.SetActive(false);
        v.gameObject.SetActive(true); // a fresh show; the old wait stays dead
        host.Step(60);
        Assert.False(called);
        Assert.True(v.gameObject.activeSelf);
    }

    [Fact]
    public void The_base_effect_animates_nothing_but_still_waits_and_switches_off()
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var v = scene.CreateObject("plain").AddComponent<BaseEffect>();
        host.Step();
        Assert.True(v.IsShow);
        Assert.Equal(0, scene.tweens.count);
        bool called = false;
        // The flag takes the callback's argument, so this checks both that it was called and that
        // it got true.
        v.HideEffect(ok => called = ok);
        host.Step(30);
        Assert.True(called);
        Assert.False(v.gameObject.activeSelf);
    }

    [Fact]
    public void Hiding_a_view_that_is_already_off_neither_throws_nor_calls_back()
    {
        var (_, host, v) = Make();
        host.Step();
        v.gameObject.SetActive(false);
        bool called = false;
        v.HideEffect(_ => called = true);
        host.Step(60);
        Assert.False(called);
        Assert.False(v.gameObject.activeSelf);
        Assert.False(v.IsShow);
    }
}
