using Garnish.Client.Core;

namespace Garnish.Client.Audio;

/// <summary>The track catalog; each child is read field by field into an <see cref="AudioData"/>.</summary>
public class AudioDatabase : Database<AudioData>
{
}
