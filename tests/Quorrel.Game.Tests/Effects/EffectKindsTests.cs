/*
 * Checks each kind of show and hide effect for its start pose, end pose, easing and clock.
 * AddInactive builds an object that is off, lets the test configure the effect and leaves the
 * activation to the test; the first step after that starts the show. Shows and hides are then
 * followed frame by frame at 1/60 s, and 31 steps are enough to finish one animation. Some kinds
 * run on real time and the tutorial card on game time, which the tests tell apart by setting the
 * time scale to 0.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;

namespace Quorrel.Game.Tests.Effects;

public class EffectKindsTests
{
    private static (Scene scene, HeadlessHost host, Canvas canvas) Make()
    {
        var scene = new Scene(2);
        return (scene, new HeadlessHost(scene), Ui.CreateCanvas(scene, "ui"));
    }

    /// <summary>
    /// The object is switched off before the component is added, so the setup runs before the
    /// effect can be activated or show itself with unset values.
    /// </summary>
    private static T AddInactive<T>(Canvas canvas, string name, Action<T, GameObject> setup) where T : BaseEffect, new()
    {
        var rt = Ui.CreateRect(canvas.transform, name, new Vector2(0.5f), Vector2.Zero, new Vector2(200));
        rt.gameObject.SetActive(false);
        var fx = rt.gameObject.AddComponent<T>();
        setup(fx, rt.gameObject);
        return fx;
    }

    [Fact]
    public void A_slide_overshoots_on_the_way_in_winds_up_on_the_way_out_and_fires_both_done_events()
    {
        var (_, host, canvas) = Make();
        var fx = AddInactive<MoveShowEffect>(canvas, "panel", (f, _) => { f._hidePosition = new Vector2(0, -640); f._showPosition = Vector2.Zero; });
        int shown = 0, hidden = 0;
        fx.completeShowEvent.AddListener(() => shown++);
        fx.completeHideEvent.AddListener(() => hidden++);
        var rt = fx.GetComponent<RectTransform>()!;

        fx.gameObject.SetActive(true);
        host.Step(); // first frame: the show starts from the hidden place
        float peak = float.MinValue;
        // The peak is taken over every frame because the overshoot is gone by the end. The slide
        // runs from -640 up to 0, so a Y above 0 can only come from passing the shown place.
        for (int i = 0; i < 31; i++) { host.Step(); peak = MathF.Max(peak, rt.anchoredPosition.Y); }
        Assert.True(peak > 1f, $"out-back passes the shown place (peak {peak})");
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
        Assert.Equal(1, shown);

        fx.HideEffect();
        host.Step(8);
        Assert.True(rt.anchoredPosition.Y > 0f, "in-back first moves away from the hidden place");
        // 8 + 23 = 31 frames in total, enough for the whole hide. The end place is compared
        // exactly, so the ease must not leave a remainder.
        host.Step(23);
        Assert.Equal(new Vector2(0, -640), rt.anchoredPosition);
        Assert.Equal(1, hidden);
    }

    [Fact]
    public void A_slide_between_equal_places_stands_still_yet_reports_done()
    {
        var (_, host, canvas) = Make();
        // With equal places there is no distance to travel, but code waiting for the done events
        // must still be told.
        var fx = AddInactive<MoveShowEffect>(canvas, "panel", (f, _) => { f._hidePosition = f._showPosition = new Vector2(5, 5); });
        int shown = 0, hidden = 0;
        fx.completeShowEvent.AddListener(() => shown++);
        fx.completeHideEvent.AddListener(() => hidden++);
        fx.gameObject.SetActive(true);
        host.Step(40);
        fx.HideEffect(keepActive: true);
        host.Step(40);
        Assert.Equal((1, 1), (shown, hidden));
        Assert.Equal(new Vector2(5, 5), fx.GetComponent<RectTransform>()!.anchoredPosition);
    }

    [Fact]
    public void Scale_with_no_target_stays_at_zero_and_a_set_target_is_reached_on_real_time()
    {
        var (scene, host, canvas) = Make();
        // The setup leaves the target untouched, and the show then ends at zero: the view is
        // active but has no size.
        var none = AddInactive<ScaleShowEffect>(canvas, "none", (_, _) => { });
        var some = AddInactive<ScaleShowEffect>(canvas, "some", (f, _) => f._toValue = new Vector3(1.5f, 1.5f, 1f));
        scene.time.timeScale = 0f; // real time runs on
        none.gameObject.SetActive(true);
        some.gameObject.SetActive(true);
        host.Step(40);
        Assert.Equal(Vector3.Zero, none.transform.localScale);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1f), some.transform.localScale);
    }

    [Fact]
    public void Rotate_captures_its_rest_pose_at_the_first_show_and_swings_up_from_fifty_below()
    {
        var (_, host, canvas) = Make();
        // 123 is a decoy, and the object's own angle of 10 is the real rest pose. The show must
        // replace the first with the second.
        var fx = AddInactive<RotateEffect>(canvas, "card", (f, go) => { f._rotateTo = new Vector3(0, 0, 123); go.transform.localEulerAngles = new Vector3(0, 0, 10); });
        fx.gameObject.SetActive(true);
        host.Step();
        Assert.Equal(10f, fx._rotateTo.Z, 3); // the configured value gives way to the pose
        // 50 below the rest angle of 10 is -40, which reads as 320 in the 0 to 360 range.
        Assert.Equal(320f, fx.transform.localEulerAngles.Z, 2);
        host.Step(30);
        Assert.Equal(10f, fx.transform.localEulerAngles.Z, 2);
        fx.HideEffect(keepActive: true);
        host.Step(31);
        Assert.Equal(320f, fx.transform.localEulerAngles.Z, 2);
        // The view now stands at 320. Capturing again would make that the rest pose, and each hide
        // and show would tilt it further.
        fx.ShowEffect();
        Assert.Equal(10f, fx._rotateTo.Z, 3); // captured once only, not from the tilted pose
    }

    [Fact]
    public void Fades_come_back_only_to_their_configured_alpha()
    {
        var (_, host, canvas) = Make();
        var img = Ui.CreateImage(canvas.transform, "dim", new Vector2(0.5f), Vector2.Zero, new Vector2(10), new Color(0, 0, 0, 0.6f));
        img.gameObject.SetActive(false);
        var fade = img.gameObject.AddComponent<FadeShowEffect>();
        // The target alpha is taken from the image while it still holds 0.6. The show sets the
        // alpha to 0 first, so reading it later would lose the value.
        fade.ConfigureFromOwnObject();
        var groupObj = Ui.CreateRect(canvas.transform, "group", new Vector2(0.5f), Vector2.Zero, new Vector2(10)).gameObject;
        groupObj.SetActive(false);
        var group = groupObj.AddComponent<CanvasGroup>();
        group.alpha = 0.8f;
        var gfade = groupObj.AddComponent<FadeShowCanvasGroupEffect>();
        gfade.ConfigureFromOwnObject();
        gfade._delay = 0.2f;

        img.gameObject.SetActive(true);
        groupObj.SetActive(true);
        host.Step();
        Assert.Equal(0f, img.alpha);
        Assert.Equal(0f, group.alpha);
        // The delay of 0.2 s is 12 frames, so the group is still at 0 while the image, which has
        // no delay, is already fading in. The 30 frames after that complete both.
        host.Step(12); // the group's delay has run out just now
        Assert.Equal(0f, group.alpha);
        host.Step(30);
        Assert.Equal(new Color(0, 0, 0, 0.6f), img.color);
        Assert.Equal(0.8f, group.alpha);
    }

    [Fact]
    public void A_fade_show_during_its_hide_takes_the_image_over()
    {
        var (_, host, canvas) = Make();
        var img = Ui.CreateImage(canvas.transform, "dim", new Vector2(0.5f), Vector2.Zero, new Vector2(10), new Color(1, 1, 1, 1));
        var fade = img.gameObject.AddComponent<FadeShowEffect>();
        fade.ConfigureFromOwnObject();
        int hidden = 0;
        fade.completeHideEvent.AddListener(() => hidden++);
        // This image was active from the start, so its first show plays here and has to finish
        // before the hide is tried.
        host.Step(40);
        fade.HideEffect(keepActive: true);
        host.Step(10);
        // The hide is only 10 frames in. The show must stop it, or two tweens would write the same
        // alpha and the hide would still report done.
        fade.ShowEffect();
        host.Step(40);
        Assert.Equal(0, hidden); // the hide fade was stopped, not completed
        Assert.Equal(1f, img.alpha);
    }

    [Fact]
    public void The_tutorial_card_slides_on_game_time()
    {
        var (scene, host, canvas) = Make();
        var fx = AddInactive<ShowMyCardEffectTutorial>(canvas, "card", (f, _) => { f._hidePosition = new Vector2(-640, 0); f._showPosition = Vector2.Zero; });
        scene.time.timeScale = 0f;
        fx.gameObject.SetActive(true);
        // 40 frames would complete a slide on real time. With the time scale at 0 the card must
        // not leave its hidden place.
        host.Step(40);
        Assert.Equal(new Vector2(-640, 0), fx.GetComponent<RectTransform>()!.anchoredPosition);
        scene.time.timeScale = 1f;
        host.Step(31);
        Assert.Equal(Vector2.Zero, fx.GetComponent<RectTransform>()!.anchoredPosition);
    }
}
