using System.Numerics;
using Quorrel.Engine;

namespace Quorrel.Game.Scenes;

/// <summary>The throwing part of the scene, named: the swipe scale, the knife's rest pose and the volumes.</summary>
public static class ThrowingLayout
{
    /// <summary>
    /// The swipe camera is orthographic with this half-height, so the whole view height is 180 swipe units and
    /// the same flick in view heights throws alike at any window size. A flick of 150 px on a 960 px view is 28
    /// units: the push is already at its cap (from about 93 px) and the pitch nearly at its lowest (from 213 px),
    /// so every flick from 150 to 450 px sends the knife within about a unit of the first board's centre, and a
    /// stroke under about 90 px drops under the board. The 10-unit minimum is about 53 px. The knife table's
    /// angle and power factors are per swipe unit (see data/tables/README.md).
    /// </summary>
    public const float SwipeCameraOrthographicSize = 90f;
    /// <summary>
    /// Sideways, a pixel counts for this share of a pixel upward (the swipe camera's aspect is the view's times
    /// this). A flick aimed at a point of the board as the player sees it from the knife then sends the knife
    /// there, and the slip of a hurried finger (up to 50 px on a short flick) stays on the board.
    /// </summary>
    public const float SwipeCameraSidewaysScale = 0.4f;
    public const float SwipeCameraNearClip = 0.3f;
    /// <summary>Far from everything, so it never sees or touches the play area; it only projects swipes.</summary>
    public static readonly Vector3 SwipeCameraPosition = new(0f, 0f, -500f);

    /// <summary>Every knife's rest pose before the throw, tipped forward as a short swipe would aim it.</summary>
    public static readonly Vector3 KnifeStartRotation = new(70f, 0f, 0f);
    /// <summary>Spin budget per flight: one end-over-end turn, adjusted by the pitch of each throw.</summary>
    public const float KnifeAngleRemain = 360f;

    /// <summary>
    /// Model points of every knife, in its own axes (+y toward the tip): the models are drawn in design units
    /// (blade 0.85 long, handle and guard 0.75) and shown at <see cref="KnifeModelScale"/>, big enough that a
    /// knife stuck in the farthest board still shows a handle you can read. All knives keep the same span, so
    /// every knife throws alike: the push is the pointing vector (2.32 long) times the swipe's strength.
    /// </summary>
    public const float KnifeModelScale = 1.45f;
    public static readonly Vector3 KnifeHandleEnd = new(0f, -0.75f * KnifeModelScale, 0f);
    public static readonly Vector3 KnifeTip = new(0f, 0.85f * KnifeModelScale, 0f);
    public const float KnifeMass = 1f;

    /// <summary>Dead zone: the ground under the play area, and a wall behind the board for knives that fly over.</summary>
    public static readonly Vector3 DeadZoneFloorCenter = new(0f, -13.95f, 25f);
    public static readonly Vector3 DeadZoneFloorSize = new(120f, 10f, 140f);
    public static readonly Vector3 DeadZoneWallCenter = new(0f, 20f, 24f);
    public static readonly Vector3 DeadZoneWallSize = new(120f, 60f, 4f);

    /// <summary>
    /// The ground lies under the knife's hand and low enough that a board at its lowest (a circling board at
    /// y -2, its radius below that) still stands clear of it; a knife that falls short is seen dropping to it.
    /// </summary>
    public static readonly Vector3 FloorCenter = new(0f, -9.05f, 30f);
    public static readonly Vector3 FloorSize = new(120f, 0.2f, 120f);
}
