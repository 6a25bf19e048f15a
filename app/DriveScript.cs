using System.Globalization;
using Engine;
using Engine.Hosting;
using KorvaneHub.Core;
using KorvaneHub.Data;
using KorvaneHub.UI;

namespace App;

/// <summary>
/// Drives the running app from a file of steps, one per line ("#" starts a comment), so a window test can
/// act as a user and look at the result. Positions are fractions of the window from its top-left corner.
/// <code>
/// wait-live            until the card in focus (random play: the game view) shows its running interactable
/// wait-pick            random play: until the pick screen has landed and gone, and the picked game runs
/// frames N             let N frames pass (the same time on any machine with --fixed-frame-time)
/// screenshot FILE      save the next frame as a PNG
/// swipe up|down        drag the feed by half the window, then wait until it has settled
/// tap X Y              press and release at (X, Y)
/// key NAME             press and release a key (Escape is the back key)
/// report               print one line per card: its index, post, interactable, and whether it is live, active, focused
/// sign-in NAME         in the browser the app opened last, sign in to the local backend as the user NAME
/// wait-signed-in       until the app has a signed-in user
/// wait-video           until a video in the scene is playing and has shown its first frames
/// wait-players N       until the network session this app plays in holds N players, this one's included
/// wait-file FILE       until FILE exists (another app's screenshot, say), so that two apps can take turns
/// </code>
/// The app exits when the steps end, with exit code 3 when a wait ran out.
/// </summary>
sealed class DriveScript
{
    /// <summary>The finger the script touches with; the mouse is finger 0.</summary>
    const int Finger = 1;
    const int SwipeFrames = 12;
    /// <summary>How many frames a wait lasts at most before the script gives up.</summary>
    const int WaitLimitFrames = 3600;

    readonly Queue<Step> steps;
    readonly FrameLoop loop;
    readonly Action<string> saveScreenshot;
    readonly Action<string> report;
    IEnumerator<bool>? current;
    readonly DrivenBrowser browser = new();

    public DriveScript(IReadOnlyList<Step> steps, FrameLoop loop, Action<string> saveScreenshot, Action<string> report)
    {
        this.steps = new Queue<Step>(steps);
        this.loop = loop;
        this.saveScreenshot = saveScreenshot;
        this.report = report;
        // A driven run opens no browser: the script plays it.
        KorvaneHub.Utility.InAppBrowser.Browser = browser;
    }

    /// <summary>Set when a wait ran out; the run then ends with exit code 3.</summary>
    public string? Failure { get; private set; }

    public bool IsFinished => current is null && steps.Count == 0;

    /// <exception cref="UsageException">The file cannot be read, or a line is not a step.</exception>
    public static IReadOnlyList<Step> Read(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--drive cannot read {path}: {e.Message}");
        }
        return [.. lines
            .Select((line, number) => (Text: line.Split('#')[0].Trim(), Number: number + 1))
            .Where(line => line.Text.Length > 0)
            .Select(line => Step.Parse(line.Text, $"{path}:{line.Number}"))];
    }

    /// <summary>Runs at the start of every frame, before input is read: the current step moves on by one frame.</summary>
    public void BeforeFrame()
    {
        while (true)
        {
            if (current is null)
            {
                if (!steps.TryDequeue(out var next))
                {
                    loop.RequestQuit();
                    return;
                }
                report($"drive: {next.Text}");
                current = Run(next).GetEnumerator();
            }
            // A step that needs no frame (a report) hands over to the next at once.
            if (current.MoveNext() && current.Current) return;
            current = null;
            if (Failure is not null)
            {
                steps.Clear();
                loop.RequestQuit();
                return;
            }
        }
    }

    /// <summary>Each yield of true waits one frame.</summary>
    IEnumerable<bool> Run(Step step) => step.Verb switch
    {
        "wait-live" => WaitUntil(() => FocusedCardIsLive() || SlotIsLive(), "the card in focus to show its interactable"),
        "wait-pick" => WaitUntil(PickIsOver, "the pick to land and its game to run"),
        "frames" => Frames(step.Count),
        "screenshot" => Screenshot(step.Argument),
        "swipe" => Swipe(step.Argument == "up"),
        "tap" => Tap(step.Point),
        "key" => PressKey(step.Key),
        "sign-in" => SignIn(step.Argument),
        "wait-signed-in" => WaitUntil(() => Korvane.Utilities.AuthenticationManager.IsAuthenticated, "a user to be signed in"),
        "wait-video" => WaitUntil(AVideoIsShowingFrames, "a video to show its frames"),
        "wait-players" => WaitUntil(() => PlayersInSession() == step.Count, $"{step.Count} players in the network session"),
        "wait-file" => WaitUntil(() => File.Exists(step.Argument), $"the file {step.Argument}"),
        _ => Report(),
    };

    IEnumerable<bool> WaitUntil(Func<bool> condition, string what)
    {
        for (int frame = 0; !condition(); frame++)
        {
            if (frame >= WaitLimitFrames)
            {
                Failure = $"gave up waiting for {what} after {WaitLimitFrames} frames";
                report($"drive failed: {Failure}");
                yield break;
            }
            yield return true;
        }
    }

    static IEnumerable<bool> Frames(int count)
    {
        for (int i = 0; i < count; i++) yield return true;
    }

    IEnumerable<bool> Screenshot(string path)
    {
        pendingScreenshot = path;
        yield return true;
    }

    IEnumerable<bool> Swipe(bool up)
    {
        float from = up ? 0.7f : 0.3f, to = up ? 0.2f : 0.8f;
        loop.Input.PointerDown(Finger, At(0.5f, from));
        yield return true;
        for (int i = 1; i <= SwipeFrames; i++)
        {
            loop.Input.PointerMove(Finger, At(0.5f, from + (to - from) * i / SwipeFrames));
            yield return true;
        }
        loop.Input.PointerUp(Finger, At(0.5f, to));
        yield return true;
        foreach (var wait in WaitUntil(() => !FeedIsMoving(), "the feed to settle")) yield return wait;
    }

    IEnumerable<bool> Tap(Vector2 point)
    {
        loop.Input.PointerDown(Finger, At(point.x, point.y));
        yield return true;
        loop.Input.PointerUp(Finger, At(point.x, point.y));
        yield return true;
    }

    IEnumerable<bool> PressKey(Key key)
    {
        loop.Input.KeyDown(key);
        yield return true;
        loop.Input.KeyUp(key);
        yield return true;
    }

    IEnumerable<bool> SignIn(string userName)
    {
        var signIn = browser.SignInAs(userName);
        foreach (var wait in WaitUntil(() => signIn.IsCompleted, "the browser's sign-in")) yield return wait;
        if (signIn.IsCompletedSuccessfully) yield break;
        Failure = $"the browser could not sign in: {signIn.Exception?.InnerException?.Message}";
        report($"drive failed: {Failure}");
    }

    IEnumerable<bool> Report()
    {
        if (SceneObject.FindObjectOfType<InteractableManager>() is not null)
            report($"slot name={AppData.CurrentLoadedInteractable?.interactableName ?? "none"} live={SlotIsLive()} post={AppData.CurrentPostInfo?.id.ToString(CultureInfo.InvariantCulture) ?? "none"}");
        foreach (var card in Cards())
            report(string.Create(CultureInfo.InvariantCulture,
                $"card index={card.Index} post={card.PostInfo?.id.ToString(CultureInfo.InvariantCulture) ?? "none"} name={card.Interactable?.interactableName ?? "none"} live={IsLive(card)} active={card.IsActive} focused={card.IsFocused} error={card.IsShowingError}"));
        yield break;
    }

    string? pendingScreenshot;

    /// <summary>Runs when the frame has been drawn: a screenshot asked for is taken of it.</summary>
    public void AfterDraw()
    {
        if (pendingScreenshot is not { } path) return;
        pendingScreenshot = null;
        saveScreenshot(path);
    }

    static Vector2 At(float x, float y) => new(x * Screen.width, y * Screen.height);

    static IEnumerable<InteractableCard> Cards() =>
        SceneObject.FindObjectsOfType<InteractableCard>().Where(card => card.gameObject.activeInHierarchy).OrderBy(card => card.Index);

    // Decoding runs at the machine's pace, not the frame loop's: a step that screenshots a playing video waits for it.
    static bool AVideoIsShowingFrames() =>
        SceneObject.FindObjectsOfType<Engine.Video.VideoPlayer>().Any(player => player.isActiveAndEnabled && player.isPlaying && player.frame >= 2);

    /// <summary>The player objects of the session this app's client plays in; 0 while it plays in none.</summary>
    static int PlayersInSession() =>
        Korvane.KorvaneNetworkManager.Manager is { IsConnectedClient: true } session ? session.SpawnedObjects.Values.Count(o => o.IsPlayerObject) : 0;

    static bool FocusedCardIsLive() => Cards().Any(card => card.IsFocused && IsLive(card));

    /// <summary>Random play's slot runs a woken interactable, and the game view shows it.</summary>
    static bool SlotIsLive() =>
        SceneObject.FindObjectOfType<InteractableManager>() is { renderTextureImage: { } view }
        && AppData.CurrentLoadedInteractable is { IsStreamCompleted: true, isActive: true } running && running.GetRenderTexture() is { } texture && view.texture == texture;

    static bool PickIsOver() =>
        SceneObject.FindObjectOfType<InteractableLoadingScreen>() is { IsShown: false, IsSelectionComplete: true } && SlotIsLive();

    static bool FeedIsMoving() => SceneObject.FindObjectsOfType<Korvane.Utilities.SnapScroll.SnapScroll>().Any(pager => pager.isActiveAndEnabled && pager.IsContentMoving);

    /// <summary>The card shows the render texture of an interactable that has woken and is running.</summary>
    static bool IsLive(InteractableCard card) =>
        card.Interactable is { IsStreamCompleted: true, isActive: true } running && running.GetRenderTexture() is { } texture && card.ShownTexture == texture;

    public readonly record struct Step(string Verb, string Argument, int Count, Vector2 Point, Key Key, string Text)
    {
        public static Step Parse(string text, string where)
        {
            var words = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string verb = words[0];
            string Word(int i) => i < words.Length ? words[i] : throw new UsageException($"{where}: '{verb}' needs more after it");
            float Fraction(int i) =>
                float.TryParse(Word(i), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f is >= 0f and <= 1f
                    ? f
                    : throw new UsageException($"{where}: '{Word(i)}' is not a fraction of the window from 0 to 1");
            return verb switch
            {
                "wait-live" or "wait-pick" or "report" or "wait-signed-in" or "wait-video" => new Step(verb, "", 0, default, Key.None, text),
                "sign-in" or "wait-file" => new Step(verb, Word(1), 0, default, Key.None, text),
                "wait-players" when int.TryParse(Word(1), NumberStyles.None, CultureInfo.InvariantCulture, out int players) => new Step(verb, "", players, default, Key.None, text),
                "wait-players" => throw new UsageException($"{where}: wait-players needs a whole number"),
                "frames" when int.TryParse(Word(1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 => new Step(verb, "", n, default, Key.None, text),
                "frames" => throw new UsageException($"{where}: frames needs a whole number of at least 1"),
                "screenshot" => new Step(verb, Word(1), 0, default, Key.None, text),
                "swipe" when Word(1) is "up" or "down" => new Step(verb, words[1], 0, default, Key.None, text),
                "swipe" => throw new UsageException($"{where}: swipe goes up or down"),
                "tap" => new Step(verb, "", 0, new Vector2(Fraction(1), Fraction(2)), Key.None, text),
                "key" when Enum.TryParse<Key>(Word(1), out var key) && key != Key.None => new Step(verb, "", 0, default, key, text),
                "key" => throw new UsageException($"{where}: '{Word(1)}' is not a key name"),
                _ => throw new UsageException($"{where}: unknown step '{verb}'"),
            };
        }
    }
}
