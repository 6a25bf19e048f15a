namespace KorvaneHub.Data;

/// <summary>Keys of the page templates. There is no 0 and no 5.</summary>
public enum PageType
{
    PROFILE = 1,
    SETTINGS = 2,
    SEARCH = 3,
    MENU = 4,
    INTERACTABLE = 6,
    FOLLOW_LIST = 7,
    PROFILE_EDIT_PAGE = 8,
    ALL_USERS_LIST = 9,
    REPORT_PAGE = 10,
}
