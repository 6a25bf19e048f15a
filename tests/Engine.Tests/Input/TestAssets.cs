/*
 * Holds an input action asset as a JSON string constant, so tests can load a full asset without
 * reading it from disk. A test hands the text to InputActionAsset.FromJson, as the player input
 * test does, and works with the parsed result. The sections are tied together by plain text: a
 * binding names its action, and its groups value names the bindingGroup of a control scheme.
 * Renaming an action or a group therefore means changing it in each place it appears.
 */
namespace Engine.Tests.Input;

/// <summary>
/// The parts b1 to b5 hold no id of the composite b0; they come directly after it and share its
/// action, so keep them together and in place. The up direction has two parts, w and upArrow, while
/// down, left and right have one each. The groups of the parts start with a semicolon, so a plain
/// split on it gives an empty entry before Keyboard&amp;Mouse. Jump can be reached from both
/// schemes, by space in Touch and by the left button in Keyboard&amp;Mouse. The indentation of the
/// closing quotes is what the raw string strips from each line.
/// </summary>
static class TestAssets
{
    /// <summary>
    /// One map: a WASD/arrow composite, a button on Space (Touch group), a held key with a hold
    /// interaction, and a mouse-position pass-through.
    /// </summary>
    public const string Basic = """
        {
          "name": "Test",
          "maps": [
            {
              "name": "Player", "id": "6f1c0000-0000-4000-8000-000000000001",
              "actions": [
                { "name": "Move", "type": "Value", "id": "6f1c0000-0000-4000-8000-000000000002", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true },
                { "name": "Jump", "type": "Button", "id": "6f1c0000-0000-4000-8000-000000000003", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "Charge", "type": "Button", "id": "6f1c0000-0000-4000-8000-000000000004", "expectedControlType": "Button", "processors": "", "interactions": "", "initialStateCheck": false },
                { "name": "Point", "type": "PassThrough", "id": "6f1c0000-0000-4000-8000-000000000005", "expectedControlType": "Vector2", "processors": "", "interactions": "", "initialStateCheck": true }
              ],
              "bindings": [
                { "name": "WASD", "id": "b0", "path": "Dpad", "interactions": "", "processors": "", "groups": "", "action": "Move", "isComposite": true, "isPartOfComposite": false },
                { "name": "up", "id": "b1", "path": "<Keyboard>/w", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "up", "id": "b2", "path": "<Keyboard>/upArrow", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "down", "id": "b3", "path": "<Keyboard>/s", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "left", "id": "b4", "path": "<Keyboard>/a", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "right", "id": "b5", "path": "<Keyboard>/d", "interactions": "", "processors": "", "groups": ";Keyboard&Mouse", "action": "Move", "isComposite": false, "isPartOfComposite": true },
                { "name": "", "id": "b6", "path": "<Keyboard>/space", "interactions": "", "processors": "", "groups": "Touch", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "b7", "path": "<Mouse>/leftButton", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Jump", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "b8", "path": "<Keyboard>/c", "interactions": "Hold(duration=0.1,pressPoint=0.2)", "processors": "", "groups": "Keyboard&Mouse", "action": "Charge", "isComposite": false, "isPartOfComposite": false },
                { "name": "", "id": "b9", "path": "<Mouse>/position", "interactions": "", "processors": "", "groups": "Keyboard&Mouse", "action": "Point", "isComposite": false, "isPartOfComposite": false }
              ]
            }
          ],
          "controlSchemes": [
            { "name": "Keyboard&Mouse", "bindingGroup": "Keyboard&Mouse", "devices": [ { "devicePath": "<Keyboard>", "isOptional": false, "isOR": false }, { "devicePath": "<Mouse>", "isOptional": false, "isOR": false } ] },
            { "name": "Touch", "bindingGroup": "Touch", "devices": [ { "devicePath": "<Touchscreen>", "isOptional": false, "isOR": false } ] }
          ]
        }
        """;
}
