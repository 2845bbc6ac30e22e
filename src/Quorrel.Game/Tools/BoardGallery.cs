/*
 * Lays the boards of BoardModels.Designs out in a two-column grid of stands in front of a fixed
 * camera and a sun. Each stand carries the board model and two bug looks as children, so moving or
 * turning a stand takes all three along. Build runs once and leaves a still scene, with nothing
 * here to update it.
 */
using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art;
using Quorrel.Game.Scenes;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tools;

/// <summary>The "boards" gallery page: every board of the shop face on, each with its bug alive and, beside it, dead.</summary>
public static class BoardGallery
{
    private const int Columns = 2;
    private const float Spacing = 5.2f;
    private const float RowSpacing = 5.4f;

    public static void Build(Scene scene)
    {
        scene.background = Palette.Backdrop;
        var camObj = scene.CreateObject("Gallery Camera");
        camObj.transform.position = new Vector3(0f, 0f, -18.5f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        scene.mainCamera = cam;
        var light = scene.CreateObject("Sun");
        light.transform.eulerAngles = SceneLayout.LightEuler;
        light.AddComponent<DirectionalLight>();

        var designs = BoardModels.Designs;
        // Rounds up so that an odd last board still gets a row: 5 designs give (5 + 1) / 2 = 3.
        int rows = (designs.Length + Columns - 1) / Columns;
        for (int i = 0; i < designs.Length; i++)
        {
            var d = designs[i];
            int col = i % Columns, row = i / Columns;
            var stand = scene.CreateObject(d.templateName + " stand");
            // Centres the grid on the origin: columns sit at x = -2.6 and 2.6, and with 3 rows the
            // first is at y = 5.4.
            stand.transform.position = new Vector3((col - (Columns - 1) * 0.5f) * Spacing, ((rows - 1) * 0.5f - row) * RowSpacing, 0f);
            // Face toward the viewer, turned a little to show the rim.
            stand.transform.eulerAngles = new Vector3(-90f + 6f, -12f, 0f);
            BoardModels.BuildModel(scene, d, stand.transform);
            // Height of the bugs along the stand's local Y, which the -84 degree turn points at
            // the camera.
            float top = d.thickness * 0.5f + BoardModels.FaceRelief;
            var live = BoardModels.BuildBugLook(scene, d.bugColor, dead: false, stand.transform);
            live.transform.localScale = Vector3.One;
            live.transform.localPosition = new Vector3(BoardModels.BugSpot.X, top, BoardModels.BugSpot.Y);
            var dead = BoardModels.BuildBugLook(scene, d.bugColor, dead: true, stand.transform);
            dead.transform.localScale = Vector3.One;
            dead.transform.localPosition = new Vector3(-BoardModels.BugSpot.X, top, -BoardModels.BugSpot.Y);
        }
    }
}
