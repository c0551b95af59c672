namespace Engine;

/// <summary>A decoded picture: its place in the video (from 0) and its planes.</summary>
public readonly record struct VideoFrame(long Index, VideoPicture Picture);
