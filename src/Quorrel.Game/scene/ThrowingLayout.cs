using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>The throwing part of the scene, named: the swipe scale, the knife's rest pose and the volumes.</summary>
public static class ThrowingLayout
{
    /// <summary>
    /// The swipe camera is orthographic with this half-height, so the whole screen height is 64 swipe units.
    /// A straight flick over a quarter of the screen (16 units) lands low on the board 13 units away, a third
    /// (21 units) high on it, about 0.28 of the height dead centre; the 10-unit minimum is about a sixth of the
    /// height, a short deliberate stroke rather than a tap. The knife table's angle and power factors are
    /// per swipe unit, so this one number sets the feel of every throw.
    /// </summary>
    public const float SwipeCameraOrthographicSize = 32f;
    public const float SwipeCameraNearClip = 0.3f;
    /// <summary>Far from everything, so it never sees or touches the play area; it only projects swipes.</summary>
    public static readonly Vector3 SwipeCameraPosition = new(0f, 0f, -500f);

    /// <summary>Every knife's rest pose before the throw, tipped forward as a short swipe would aim it.</summary>
    public static readonly Vector3 KnifeStartRotation = new(70f, 0f, 0f);
    /// <summary>Spin budget per flight: one end-over-end turn, adjusted by the pitch of each throw.</summary>
    public const float KnifeAngleRemain = 360f;

    /// <summary>
    /// Model points of every knife, in its own axes (+y toward the tip). All knives keep the same span, so
    /// every knife throws alike: the push is the pointing vector times the swipe's strength. The span is 1.3
    /// units, so a swipe unit here is worth 1.3 of the knife table's 1-unit-knife swipe units in push.
    /// </summary>
    public static readonly Vector3 KnifeHandleEnd = new(0f, -0.45f, 0f);
    public static readonly Vector3 KnifeTip = new(0f, 0.85f, 0f);
    public const float KnifeMass = 1f;

    /// <summary>Dead zone: the ground under the play area, and a wall behind the board for knives that fly over.</summary>
    public static readonly Vector3 DeadZoneFloorCenter = new(0f, -9.45f, 25f);
    public static readonly Vector3 DeadZoneFloorSize = new(120f, 10f, 140f);
    public static readonly Vector3 DeadZoneWallCenter = new(0f, 20f, 24f);
    public static readonly Vector3 DeadZoneWallSize = new(120f, 60f, 4f);

    /// <summary>
    /// The ground lies low enough that a board at its lowest (a circling board at y -2, its radius below that)
    /// still stands clear of it.
    /// </summary>
    public static readonly Vector3 FloorCenter = new(0f, -4.55f, 30f);
    public static readonly Vector3 FloorSize = new(120f, 0.2f, 120f);
    public static readonly Color FloorColor = Color.FromHex("#5E7D4C");
    public static readonly Color FloorFarColor = Color.FromHex("#86A36B");
    public static readonly Color SkyTop = Color.FromHex("#3E6FB0");
    public static readonly Color SkyHorizon = Color.FromHex("#F2C995");
}
