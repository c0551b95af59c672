namespace Engine;

/// <summary>A decoded picture: its place in the video (from 0) and its pixels, bottom row first.</summary>
public readonly record struct VideoFrame(long Index, Color32[] Pixels);
