using System.IO.Compression;
using System.Text;
using Engine.Content;
using Engine.Content.Templates;

namespace Engine.Tests.Content;

/// <summary>Small bundles for the tests, made in code.</summary>
static class BundleFixtures
{
    public const string TemplateJson = """
        {
          "id": "root", "name": "Interactable",
          "components": [ { "type": "Interactable", "fields": { "interactableName": "Spinner", "light": { "$ref": "sun" } } } ],
          "children": [
            { "id": "sun", "name": "Sun", "rotation": [50, -30, 0], "components": [ { "type": "Light", "fields": { "intensity": 1.5 } } ] },
            { "name": "Shape", "position": [0, 0.5, 2], "components": [ { "type": "LuaBehaviour", "fields": { "luaScript": { "$asset": "Spinner" } } } ] }
          ]
        }
        """;

    public const string Script = "function Update()\n  self.Transform:Rotate(Vector3(0, 1, 0), 90 * Time.deltaTime)\nend\n";

    /// <summary>A 2 by 1 image: a red pixel, then a blue one.</summary>
    public static readonly byte[] Png = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAIAAAABCAIAAAB7QOjdAAAADUlEQVR4nGP4zwAE/wEHAAH/4iOeWQAAAABJRU5ErkJggg==");

    public static BundleWriter Writer()
    {
        var writer = new BundleWriter();
        writer.AddTemplate("Interactable", TemplateReader.Read(TemplateJson, "test.json"));
        writer.AddText("Spinner", Script);
        writer.Add("checker", "png", Png);
        return writer;
    }

    public static byte[] Bytes() => Writer().ToBytes();

    /// <summary>A correctly framed bundle around a payload written by hand, for payloads our writer refuses to make.</summary>
    public static byte[] WithPayload(params (string Path, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (path, text) in entries)
            {
                using var stream = zip.CreateEntry(path).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        return BundleFile.Pack(buffer.ToArray());
    }
}

/// <summary>Runs posted main-thread work, as the frame loop does each frame, until a condition holds.</summary>
static class Frames
{
    /// <summary>Drains once per "frame"; waits for worker threads only when nothing is done yet.</summary>
    public static int RunUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        int frames = 0;
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("The condition did not hold within 10 seconds of frames.");
            MainThreadQueue.Drain();
            frames++;
            if (!done())
                Thread.Sleep(1);
        }
        return frames;
    }
}
