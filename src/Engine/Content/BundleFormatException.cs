namespace Engine;

/// <summary>A bundle whose contents break the format; the reader logs the message and answers null.</summary>
internal sealed class BundleFormatException(string message) : Exception(message);
