namespace Garnish.Engine.Audio;

/// <summary>One entry of the record kept without sound: what happened, to which clip, how loud (effective gain) and when (frame time).</summary>
public readonly record struct AudioPlayRecord(AudioEventKind Kind, string ClipName, float Volume, double Time, string ObjectName);
