namespace Tavra.Canvas;

/// <summary>One laid-out line: its first character, its top and baseline (local y) and its height.</summary>
public readonly record struct TextLineInfo(int FirstCharacter, int EndCharacter, float Top, float Baseline, float Height, float Width);
