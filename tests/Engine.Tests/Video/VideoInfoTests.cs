using Engine.Video;

namespace Engine.Tests.Video;

/// <summary>A video's probe is outside input: a picture too large to keep frames of is refused before any frame is decoded.</summary>
public class VideoInfoTests
{
    static string Probe(int width, int height) =>
        $$$"""{"streams":[{"codec_type":"video","width":{{{width}}},"height":{{{height}}},"avg_frame_rate":"30/1","nb_frames":"30"}],"format":{"duration":"1"}}""";

    [Theory]
    [InlineData(3840, 2160, true)]
    [InlineData(4096, 4096, true)]
    [InlineData(8192, 8192, false)]
    [InlineData(8192, 2049, false)]
    [InlineData(9000, 10, false)]
    [InlineData(0, 10, false)]
    public void Pictures_are_played_up_to_the_texture_limit(int width, int height, bool played)
    {
        var outcome = Record.Exception(() => VideoInfo.Parse(Probe(width, height)));

        if (played)
            Assert.Null(outcome);
        else
            Assert.IsType<InvalidDataException>(outcome);
    }
}
