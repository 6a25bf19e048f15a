namespace Korvane;

/// <summary>Build platforms. They key a bundle's size table and name the platform segment of bundle links.</summary>
public enum Platforms
{
    Undefined = 0,
    Android = 1,
    iOS = 2,
    WebGL = 4,
    Windows = 8,
    Linux = 16,
    Mac = 32,
}
