using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;

namespace Quorrel.Game.Scenes;

/// <summary>Builds the game's scene in code: the same scene for the window and for tests.</summary>
public static class GameSceneBuilder
{
    /// <summary>Fills an empty scene whose host has already set its store, resources and services.</summary>
    public static GameManager Build(Scene scene)
    {
        scene.background = SceneLayout.Background;

        var camObj = scene.CreateObject("Main Camera");
        camObj.tag = "MainCamera";
        camObj.transform.position = SceneLayout.MainCameraPosition;
        camObj.transform.eulerAngles = SceneLayout.MainCameraEuler;
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = SceneLayout.MainCameraFieldOfView;
        scene.mainCamera = cam;

        var light = scene.CreateObject("Sun");
        light.transform.eulerAngles = SceneLayout.LightEuler;
        light.AddComponent<DirectionalLight>();

        // The tables load one per frame from the first frame on; the game waits for them.
        scene.CreateObject("ConfigManager").AddComponent<ConfigManager>();

        var gmObj = scene.CreateObject("GameManager");
        var gm = gmObj.AddComponent<GameManager>();
        gm.SwipeCamera = cam;

        BuildPlaceholders(scene);
        return gm;
    }

    // A plain board and knife so the scene has something to look at until the real ones arrive.
    private static void BuildPlaceholders(Scene scene)
    {
        var board = scene.CreateObject("Board");
        board.transform.position = SceneLayout.BoardPosition;
        board.transform.eulerAngles = new Vector3(-90f, 0f, 0f);
        board.AddComponent<MeshRenderer>().mesh = MeshFactory.Cylinder("board", 2.2f, 0.4f, 48, Color.FromHex("#B07B46"), Color.FromHex("#D9A566"));

        var knife = scene.CreateObject("Knife");
        knife.transform.position = SceneLayout.KnifeStartPosition;
        var blade = scene.CreateObject("Blade", knife.transform);
        blade.transform.localPosition = new Vector3(0, 0.55f, 0);
        blade.AddComponent<MeshRenderer>().mesh = MeshFactory.Box("blade", new Vector3(0.16f, 0.9f, 0.03f), Color.FromHex("#D8DEE6"));
        var handle = scene.CreateObject("Handle", knife.transform);
        handle.transform.localPosition = new Vector3(0, -0.15f, 0);
        handle.AddComponent<MeshRenderer>().mesh = MeshFactory.Box("handle", new Vector3(0.12f, 0.5f, 0.08f), Color.FromHex("#3B2A20"));

        var floor = scene.CreateObject("Floor");
        floor.transform.position = new Vector3(0, -1.5f, 12f);
        floor.AddComponent<MeshRenderer>().mesh = MeshFactory.Box("floor", new Vector3(60f, 0.2f, 60f), Color.FromHex("#5B7A4A"));
    }
}
