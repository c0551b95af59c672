namespace Engine;

/// <summary>A decoded picture: its place in the video (from 0) and its planes, laid out as <see cref="VideoTexture"/> keeps them.</summary>
public readonly record struct VideoFrame(long Index, byte[] Planes);
