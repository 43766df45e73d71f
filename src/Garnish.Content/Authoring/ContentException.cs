namespace Garnish.Content.Authoring;

/// <summary>Authored content that the builder refuses, with a message naming the file, line and reason.</summary>
public sealed class ContentException(string message) : Exception(message);
