namespace Korvane;

/// <summary>The groups of an interactable's own audio mixer; each value's name is its group's name.</summary>
public enum MixerGroup
{
    Master = -1,
    Main = 0,
    Music = 1,
    Sfx = 2,
}
