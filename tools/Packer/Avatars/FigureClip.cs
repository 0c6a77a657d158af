using Tavra;

namespace Packer;

/// <summary>One clip of a figure: its name, length, how its keys blend, its wrap mode, its tracks and events.</summary>
public sealed record FigureClip(string Name, float Length, KeyInterpolation Interpolation, WrapMode Wrap, FigureTrack[] Tracks, ClipEvent[] Events);
