/*
 * Fills a scene for the effects page in one call: Build sets up the camera and light, then the 3D
 * knives, then a canvas with the interface effects. It only places objects and attaches
 * components; the motion comes from those components once the scene runs. Two private ones drive
 * the show: GallerySlide carries the three knives from side to side, and PopUps spawns score
 * labels from a coroutine.
 */
using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using L = Quorrel.Game.Scenes.ScreensLayout;
using Quorrel.Game.Art;
using Quorrel.Game.Scenes;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tools;

/// <summary>
/// The "ambient" gallery page: each small decorative effect at work. A knife spinning about the vertical, three
/// knives sliding side to side that shrink away from the centre line, a pulsing star in a filling clock ring, a
/// title whose words bob in a rainbow, score pop-ups rising every 0.7 s, and a button that grows under the finger.
/// </summary>
public static class AmbientGallery
{
    /// <summary>
    /// Anchors as fractions of the parent, y upward: -150 from Top lies below the top edge, 220
    /// from Bottom above the bottom one.
    /// </summary>
    private static readonly Vector2 Center = new(0.5f), Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    public static void Build(Scene scene)
    {
        scene.background = Palette.Backdrop;
        var cam = scene.CreateObject("Gallery Camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 0f, -8f);
        cam.fieldOfView = 55f;
        scene.mainCamera = cam;
        scene.CreateObject("Sun").AddComponent<DirectionalLight>().transform.eulerAngles = new Vector3(35f, -25f, 0f);
        scene.CreateObject("EffectManager").AddComponent<EffectManager>();

        var spinner = KnifeModels.BuildModel(scene, KnifeModels.Designs[8]);
        spinner.transform.position = new Vector3(0f, 1.5f, 0f);
        spinner.transform.localScale = new Vector3(1.6f);
        spinner.AddComponent<Rotate>();
        for (int i = 0; i < 3; i++)
        {
            var knife = KnifeModels.BuildModel(scene, KnifeModels.Designs[i + 1]);
            knife.transform.eulerAngles = new Vector3(0f, 0f, -90f);
            var slide = knife.AddComponent<GallerySlide>();
            // Rows at y -0.8, -1.6 and -2.4, with phases 0, 1.3 and 2.6 radians so the knives
            // don't slide in step.
            slide.y = -0.8f - i * 0.8f;
            slide.phase = i * 1.3f;
            var side = knife.AddComponent<ScaleRealTimeEffect>();
            side._maxDistance = 5f;
        }

        var canvas = Ui.CreateCanvas(scene, "AmbientUI", UiKit.ReferenceResolution, 0.5f);
        canvas.gameObject.AddComponent<CanvasScalerMatch>();
        var title = Ui.CreateLabel(canvas.transform, "Title", "Bug Hunter  Supreme", Top, new Vector2(0, -150), new Vector2(1000, 140), 96, UiKit.Title, Color.White);
        title.outlineWidth = 7;
        title.outlineColor = Palette.Ink;
        title.gameObject.AddComponent<WordWobble>();

        var ring = Ui.CreateImage(canvas.transform, "Clock", Top, new Vector2(-300, -400), new Vector2(260, 260), Palette.Gold.WithAlpha(0.6f), UiKit.Ring);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = 2;
        ring.gameObject.AddComponent<ClockEffect>()._image = ring;
        // Shares the ring's anchor and offset, so the 200-unit star sits centred in the 260-unit
        // ring with 30 units to spare on each side.
        var star = Ui.CreateImage(canvas.transform, "Star", Top, new Vector2(-300, -400), new Vector2(200, 200), Color.White, ScreenIcons.HighScore());
        star.gameObject.AddComponent<EffectJump>()._scale = 1.2f;

        var button = Ui.CreateButton(canvas.transform, "Press", "PRESS ME", Bottom, new Vector2(0, 220), new Vector2(560, 150), Palette.Green, UiKit.Rounded, 60);
        button.gameObject.AddComponent<ButtonEffect>();
        // The parent is set right after the component is added, before Start launches the
        // coroutine that needs it.
        canvas.gameObject.AddComponent<PopUps>().parent = canvas.transform;
    }

    private sealed class GallerySlide : Component
    {
        public float y, phase;
        /// <summary>
        /// The position is computed from the clock, not added up, so it can't drift: x swings 3.6
        /// either way, one cycle lasting 2π / 0.9, about 7 seconds.
        /// </summary>
        protected override void Update() => transform.position = new Vector3(PortableMath.Sin(time.time * 0.9f + phase) * 3.6f, y, 0f);
    }

    // A "+N" rising from a new place every 0.7 s, each removing itself when done.
    private sealed class PopUps : Component
    {
        public Transform? parent;
        protected override void Start() => StartCoroutine(Spawn());

        private IEnumerator Spawn()
        {
            var wait = new WaitForSeconds(0.7f);
            // The loop has no end condition; n gives each label its own name and picks its score.
            for (int n = 1; ; n++)
            {
                var label = Ui.CreateLabel(parent!, "Pop" + n, "", Center, new Vector2(260, 330), new Vector2(300, 120), 90, UiKit.Number, Palette.Gold);
                label.alpha = 0f;
                var fx = label.gameObject.AddComponent<ScoreEffect>();
                fx._scoreText = label;
                // n % 4 + 1 keeps the score within 1 to 4: the labels show 2, 3, 4, 1 and then
                // repeat.
                fx.UpdateValue(n % 4 + 1, new Vector3(scene.random.Range(-120f, 120f), scene.random.Range(-60f, 60f), 0f));
                yield return wait;
            }
        }
    }
}
