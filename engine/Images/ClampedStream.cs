namespace Engine.Images;

/// <summary>
/// A file's bytes as the decoder reads them: a seek that would leave the file ends at its end. The
/// decoder skips a segment by seeking past it and takes the end of the file to be exactly where the
/// position equals the length, so a cut file would otherwise keep it reading zeros forever; a damaged
/// length can also make it seek backwards before the start.
/// </summary>
sealed class ClampedStream(byte[] file) : MemoryStream(file, writable: false)
{
    public override long Seek(long offset, SeekOrigin loc)
    {
        long target = loc switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Position + offset,
            _ => Length + offset,
        };
        return base.Seek(target >= 0 && target <= Length ? target : Length, SeekOrigin.Begin);
    }
}
