namespace Engine;

/// <summary>A template or scene text that cannot be built; the import reports the message and answers null.</summary>
internal sealed class TemplateException(string message) : Exception(message);
