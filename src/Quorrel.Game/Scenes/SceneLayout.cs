using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>Where things stand in the game's scene, named in one place.</summary>
public static class SceneLayout
{
    /// <summary>
    /// The main camera: well behind and above the knife, looking down on the board a little, so the knife waits
    /// low in the view, the first board fills about a third of its width under the score, and a knife stuck in
    /// the board shows its handle rather than its pommel.
    /// </summary>
    public static readonly Vector3 MainCameraPosition = new(0f, 7.5f, -13f);
    public static readonly Vector3 MainCameraEuler = new(18f, 0f, 0f);
    public const float MainCameraFieldOfView = 60f;

    /// <summary>The board's resting place, about 13 units in front of the knife.</summary>
    public static readonly Vector3 BoardPosition = new(0f, 3.2f, 13f);

    /// <summary>
    /// Where every knife waits to be thrown: about six units below the first board, the rise an easy flick
    /// of any length gives at that distance (see the knife table's notes).
    /// </summary>
    public static readonly Vector3 KnifeStartPosition = new(0f, -3.5f, 0f);

    public static readonly Vector3 LightEuler = new(50f, -30f, 0f);
}
