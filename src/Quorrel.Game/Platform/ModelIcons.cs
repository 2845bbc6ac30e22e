using Quorrel.Engine;

namespace Quorrel.Game.Platform;

/// <summary>
/// Paints 3D models into pictures: the host draws a small studio scene (its meshes, light and main camera) on a
/// clear background. Only a host with a graphics device has one; without it the shop shows stand-in pictures.
/// </summary>
public interface IModelIconRenderer
{
    /// <summary>
    /// RGBA pixels, rows from the top, straight alpha; null when nothing could be drawn. The array may be reused
    /// by the next call: copy what is kept.
    /// </summary>
    byte[]? Render(Scene studio, int width, int height);
}
