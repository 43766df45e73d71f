namespace Garnish.Engine.Templates;

/// <summary>A template that cannot be read or instantiated; the message says which template and why.</summary>
public sealed class TemplateException(string message, Exception? inner = null) : Exception(message, inner);
