namespace Spotless.Engine;

/// <summary>
/// Something that leaves tracks in a <see cref="SurfaceTrackDeformer"/>: a wheel or a foot. Its object's
/// position is the point that presses; the surfaces it can press find it when they start.
/// </summary>
public sealed class TrackMaker : Behaviour
{
}
