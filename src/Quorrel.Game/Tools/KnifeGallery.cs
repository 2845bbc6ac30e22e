using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Art;
using Quorrel.Game.Style;

namespace Quorrel.Game.Tools;

/// <summary>The "knives" gallery page: every knife model side by side, blade toward the viewer.</summary>
public static class KnifeGallery
{
    private const int Columns = 3;
    private const float Spacing = 1.5f;
    private const float RowSpacing = 2.3f;

    /// <summary>The "knife-effects" page: a knife flipping with its blade trail, one with its speed-bonus glow on, and one showing its hit burst.</summary>
    public static void BuildEffects(Scene scene)
    {
        Setup(scene);
        var flipping = KnifeModels.Build(scene, KnifeModels.Designs[1]);
        flipping.SetActive(true);
        flipping.AddComponent<GalleryFlip>().centre = new Vector3(0f, 1.7f, 0f);
        flipping.GetComponent<Throwing.KnifeThrowBehavior>()!.bladeTrail!.Activate();
        var glowing = KnifeModels.Build(scene, KnifeModels.Designs[0]);
        glowing.SetActive(true);
        glowing.transform.position = new Vector3(-0.9f, 0f, 0f);
        glowing.GetComponent<Throwing.KnifeThrowBehavior>()!.SetSpeedBonus(true);
        var hit = KnifeModels.Build(scene, KnifeModels.Designs[3]);
        hit.SetActive(true);
        hit.transform.position = new Vector3(0.9f, -0.4f, 0f);
        hit.GetComponent<Throwing.KnifeThrowBehavior>()!.hitSFX!.gameObject.SetActive(true);
    }

    private static void Setup(Scene scene)
    {
        scene.background = Palette.Backdrop;
        var camObj = scene.CreateObject("Gallery Camera");
        camObj.transform.position = new Vector3(0f, 0f, -7.2f);
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        scene.mainCamera = cam;
        var light = scene.CreateObject("Sun");
        light.transform.eulerAngles = new Vector3(35f, -25f, 0f);
        light.AddComponent<DirectionalLight>();
    }

    public static void Build(Scene scene)
    {
        Setup(scene);
        var designs = KnifeModels.Designs;
        int rows = (designs.Length + Columns - 1) / Columns;
        for (int i = 0; i < designs.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var model = KnifeModels.BuildModel(scene, designs[i]);
            model.transform.position = new Vector3((col - (Columns - 1) * 0.5f) * Spacing, ((rows - 1) * 0.5f - row) * RowSpacing - 0.2f, 0f);
            // A slight turn shows the blade's thickness and the handle's roundness.
            model.transform.eulerAngles = new Vector3(0f, 25f, -12f);
        }
    }
}

/// <summary>Turns a gallery knife end over end on the spot, as in flight, so its blade trail shows.</summary>
public sealed class GalleryFlip : Component
{
    public Vector3 centre;
    public float degreesPerSecond = 540f;
    /// <summary>Turned away from the camera, so the flip's circle is seen as an ellipse and the trail as a band.</summary>
    public float yaw = 40f;

    protected override void Update()
    {
        float a = time.time * degreesPerSecond;
        // The knife flips about its middle, so the tip sweeps a circle around the centre.
        transform.eulerAngles = new Vector3(-a, yaw, 0f);
        transform.position = centre - transform.up * 0.2f;
    }
}
