/*
 * Builds one canvas with three groups: six tiles that show and hide a card, six dots racing along
 * tracks, and a punch and a shake square. Build lays everything out and starts the dots' endless
 * tweens itself. The cards and squares are handed to an EffectCycler on the canvas root, whose two
 * coroutines drive them for as long as the page lives. The cycler must have its views, punch and
 * shake set before it starts.
 */
using System.Collections;
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Effects;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tools;

/// <summary>The "effects" gallery page: each show/hide kind cycling, each ease racing, a punch and a shake.</summary>
public static class EffectsGallery
{
    private static readonly Vector2 Top = new(0.5f, 1), TopLeft = new(0, 1);

    public static void Build(Scene scene)
    {
        scene.background = Palette.Ink;
        var canvas = Ui.CreateCanvas(scene, "EffectsCanvas", UiKit.ReferenceResolution);
        var root = canvas.transform;
        Ui.CreateLabel(root, "Title", "SHOW / HIDE EFFECTS", Top, new Vector2(0, -80), new Vector2(1000, 100), 72, UiKit.Title);

        // Order matters: the index picks the tile's place, the number on the card, its delay and,
        // in the switch below, its effect. A name added here needs its own arm there, or it falls
        // to the tutorial effect.
        string[] names = ["FadeShowEffect", "FadeShowCanvasGroupEffect", "MoveShowEffect", "ScaleShowEffect", "RotateEffect", "ShowMyCardEffectTutorial"];
        var cycler = root.gameObject.AddComponent<EffectCycler>();
        for (int i = 0; i < names.Length; i++)
        {
            int col = i % 2, row = i / 2;
            // Two tiles to a row, measured from the top left with y going down: i = 3 is column 1,
            // row 1, at (795, -630).
            var cell = Ui.CreateImage(root, names[i] + "Cell", TopLeft, new Vector2(285 + col * 510, -330 - row * 300), new Vector2(480, 270), Palette.Panel, UiKit.Rounded);
            // Clips the card to its tile, so the ones that slide in from outside are not seen over
            // their neighbours.
            cell.gameObject.AddComponent<RectMask>();
            Ui.CreateLabel(cell.transform, "Name", names[i], new Vector2(0.5f, 0), new Vector2(0, 34), new Vector2(470, 50), 28, UiKit.Text, Palette.Muted);
            // The rotate card turns 50 degrees: a smaller card keeps its tilted corners inside the tile, clear of the name.
            bool turns = names[i] == "RotateEffect";
            // Turned 50 degrees, a 180 by 90 card stands about 196 high, which fits the 270 tile;
            // at 300 by 150 it would need about 326.
            var card = Ui.CreateImage(cell.transform, "Card", new Vector2(0.5f), new Vector2(0, turns ? 30 : 25), turns ? new Vector2(180, 90) : new Vector2(300, 150),
                i % 2 == 0 ? Palette.Blue : Palette.Green, UiKit.Rounded);
            Ui.CreateLabel(card.transform, "CardText", $"{i + 1}", new Vector2(0.5f), Vector2.Zero, turns ? new Vector2(120, 80) : new Vector2(200, 120), turns ? 60 : 80, UiKit.Number);
            // Starts inactive, so the tile is empty until the cycler first calls ShowEffect.
            card.gameObject.SetActive(false);
            BaseEffect fx = i switch
            {
                0 => Fade(card),
                1 => Group(card),
                2 => Move(card),
                3 => card.gameObject.AddComponent<ScaleShowEffect>(),
                4 => card.gameObject.AddComponent<RotateEffect>(),
                _ => Tutorial(card),
            };
            if (fx is ScaleShowEffect s) s._toValue = Vector3.One;
            // Staggers the cards from 0 for the first to 0.5 for the last.
            fx._delay = 0.1f * i;
            cycler.views.Add(fx);
        }

        // Eases: one dot per curve, back and forth along its track.
        Ui.CreateLabel(root, "EasesTitle", "EASES", TopLeft, new Vector2(200, -1230), new Vector2(300, 50), 32, UiKit.Title, Palette.Muted, TextAlignment.Left);
        // Rises past the end to 1.1 at 0.6 of the time, then settles at 1. On the 440 long run
        // below, the dot reaches x = 824 before coming back to 780.
        var curve = new EaseCurve(new EaseKey(0, 0, 0, 0), new EaseKey(0.6f, 1.1f, 0, 0), new EaseKey(1, 1, 0, 0));
        (string name, Ease ease, EaseCurve? curve)[] eases =
            [("Linear", Ease.Linear, null), ("InQuad", Ease.InQuad, null), ("OutQuad", Ease.OutQuad, null),
             ("InBack", Ease.InBack, null), ("OutBack", Ease.OutBack, null), ("Curve", Ease.Linear, curve)];
        for (int i = 0; i < eases.Length; i++)
        {
            float y = -1300 - i * 80;
            Ui.CreateLabel(root, eases[i].name + "Name", eases[i].name, TopLeft, new Vector2(140, y), new Vector2(200, 60), 34, UiKit.Text, Color.White, TextAlignment.Left);
            Ui.CreateImage(root, eases[i].name + "Track", TopLeft, new Vector2(560, y), new Vector2(480, 8), Palette.PanelLight, UiKit.RoundedSmall);
            var dot = Ui.CreateImage(root, eases[i].name + "Dot", TopLeft, new Vector2(340, y), new Vector2(44, 44), Palette.Amber, UiKit.Circle);
            // The dot's centre runs from 340 to 780, so its 44 width just covers the track's 320
            // to 800. Endless yoyo loops bring it back without a second tween.
            var tw = Tween.AnchorPos(dot.GetComponent<RectTransform>()!, new Vector2(780, y), 1.2f).SetEase(eases[i].ease).SetLoops(-1, LoopType.Yoyo);
            // Comes after the named ease and replaces it; the Linear in the "Curve" entry only
            // fills the tuple.
            if (eases[i].curve is not null) tw.SetEase(eases[i].curve);
        }

        // Punch and shake, once a second.
        var punch = Ui.CreateImage(root, "Punch", TopLeft, new Vector2(980, -1380), new Vector2(120, 120), Palette.Green, UiKit.Rounded);
        Ui.CreateLabel(punch.transform, "PunchText", "punch", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 50), 28, UiKit.Title);
        var shake = Ui.CreateImage(root, "Shake", TopLeft, new Vector2(980, -1620), new Vector2(120, 120), Palette.Blue, UiKit.Rounded);
        Ui.CreateLabel(shake.transform, "ShakeText", "shake", new Vector2(0.5f), Vector2.Zero, new Vector2(120, 50), 28, UiKit.Title);
        cycler.punch = punch.transform;
        cycler.shake = shake.transform;
    }

    private static FadeShowEffect Fade(Image card)
    {
        var fx = card.gameObject.AddComponent<FadeShowEffect>();
        fx.ConfigureFromOwnObject();
        return fx;
    }

    private static FadeShowCanvasGroupEffect Group(Image card)
    {
        // The group is added, with its alpha set, before the effect is configured from the object;
        // keep this order.
        card.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var fx = card.gameObject.AddComponent<FadeShowCanvasGroupEffect>();
        fx.ConfigureFromOwnObject();
        return fx;
    }

    private static MoveShowEffect Move(Image card)
    {
        var fx = card.gameObject.AddComponent<MoveShowEffect>();
        // At x = -400 the 300 wide card ends at -250, just beyond the tile's left edge at -240, so
        // the mask hides all of it. The y of 25 matches where Build places the card.
        fx._hidePosition = new Vector2(-400, 25);
        fx._showPosition = new Vector2(0, 25);
        return fx;
    }

    private static ShowMyCardEffectTutorial Tutorial(Image card)
    {
        var fx = card.gameObject.AddComponent<ShowMyCardEffectTutorial>();
        // Comes up from below: at y = -260 the card's top is at -185, under the tile's bottom edge
        // at -135.
        fx._hidePosition = new Vector2(0, -260);
        fx._showPosition = new Vector2(0, 25);
        return fx;
    }

    /// <summary>Shows every view, holds, hides it keeping it active, and starts again; punches and shakes meanwhile.</summary>
    private sealed class EffectCycler : Component
    {
        public readonly List<BaseEffect> views = new();
        /// <summary>
        /// Build assigns these as its last step, well after adding the component, so Start must not
        /// run before Build has finished.
        /// </summary>
        public Transform punch = null!, shake = null!;

        protected override void Start()
        {
            // Two separate loops: the cards repeat every 3 seconds, the squares every second, and
            // neither waits for the other.
            StartCoroutine(Cycle());
            StartCoroutine(Pulse());
        }

        private IEnumerator Cycle()
        {
            // Has to outlast the longest delay plus the show itself, or the last card would be
            // told to hide before it had fully appeared.
            var hold = new WaitForSeconds(1.8f);
            var gap = new WaitForSeconds(1.2f);
            while (true)
            {
                foreach (var v in views) v.ShowEffect();
                yield return hold;
                foreach (var v in views) v.HideEffect(null, false, true);
                yield return gap;
            }
        }

        private IEnumerator Pulse()
        {
            var wait = new WaitForSeconds(1f);
            while (true)
            {
                // Both tweens last 0.4 of the 1 second wait, so each is over before the next
                // starts and the squares do not drift from their resting size and place.
                Tween.PunchScale(punch, new Vector3(0.4f, 0.4f, 0), 0.4f, 6, 1);
                Tween.ShakePosition(shake, 0.4f, new Vector3(30, 30, 0), 30, 90, false, true);
                yield return wait;
            }
        }
    }
}
