namespace Saurian.Engine;

/// <summary>The mix group a source belongs to; each has its own level on top of the source's volume.</summary>
public enum AudioCategory { Effects = 0, Voices = 1, Ambience = 2, Music = 3, Interface = 4 }
