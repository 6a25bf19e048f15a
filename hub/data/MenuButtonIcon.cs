namespace KorvaneHub.Data;

/// <summary>Icon keys of the options menu's entries.</summary>
public enum MenuButtonIcon
{
    NONE = -1,
    SAVE = 0,
    EXPORT = 1,
    DELETE = 2,
    EDIT = 3,
    ARCHIVE = 4,
    PIN = 5,
    REPORT = 6,
    PROFILE = 7,
    RESTART = 8,
    UPDATE = 9,
}
