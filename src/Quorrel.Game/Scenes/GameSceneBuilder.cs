using System.Numerics;
using Quorrel.Engine;
using Quorrel.Game.Config;
using Quorrel.Game.Core;
using Quorrel.Game.Style;

namespace Quorrel.Game.Scenes;

/// <summary>Builds the game's scene in code: the same scene for the window and for tests.</summary>
public static class GameSceneBuilder
{
    /// <summary>Fills an empty scene whose host has already set its store, resources and services.</summary>
    public static GameManager Build(Scene scene)
    {
        scene.background = Palette.Backdrop;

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

        ThrowingScene.Build(scene, gm);
        var screens = ScreensScene.Build(scene, gm);
        OutreachScene.Build(scene);
        // A fresh install starts on the tutorial board, where the start buttons never stand: they start hidden
        // rather than show for the frames before the board is placed and then shrink away.
        if (scene.prefs.GetInt(Keys.Of(LocalData.Tutorial)) == 0)
        {
            var ui = screens.ui;
            foreach (var button in ui.moreStartButtons.Append(ui.shop).Append(ui.statistic))
                button?.gameObject.SetActive(false);
        }
        NoticesScene.BuildSaveNotice(scene);
        NoticesScene.BuildReloadToast(scene);
        // The loading screen starts the play flow once the tables are in.
        PlayScene.Build(scene, gm);
        NoticesScene.BuildPauseOverlay(scene);
        return gm;
    }
}
