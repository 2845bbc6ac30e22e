using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>Where things stand in the game's scene, named in one place.</summary>
public static class SceneLayout
{
    /// <summary>The main camera: a little above and behind the knife, looking along +z and slightly down.</summary>
    public static readonly Vector3 MainCameraPosition = new(0f, 3.2f, -6.5f);
    public static readonly Vector3 MainCameraEuler = new(8f, 0f, 0f);
    public const float MainCameraFieldOfView = 60f;

    /// <summary>The board's resting place, about 13 units in front of the knife.</summary>
    public static readonly Vector3 BoardPosition = new(0f, 2.6f, 13f);

    /// <summary>Where every knife waits to be thrown.</summary>
    public static readonly Vector3 KnifeStartPosition = new(0f, 1.2f, 0f);

    public static readonly Vector3 LightEuler = new(50f, -30f, 0f);

    public static readonly Color Background = Color.FromHex("#2B3A55");
}
