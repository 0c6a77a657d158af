using Tavra;

namespace Packer;

/// <summary>One joint's rotation keys in a clip: key times and turns in degrees (pitch, yaw, roll), added to its rest pose.</summary>
public sealed record FigureTrack(int Joint, float[] Times, Vector3[] Degrees);
