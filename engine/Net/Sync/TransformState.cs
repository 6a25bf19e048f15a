namespace Engine.Net;

/// <summary>
/// One sample of a synchronised transform: the server's time, which axes it carries, and their local
/// values (position, rotation angles in degrees, scale). On the wire: u16 axes, f64 time, then one
/// f32 per carried axis in that order.
/// </summary>
public readonly record struct TransformState(TransformAxes Axes, double Time, Vector3 Position, Vector3 Angles, Vector3 Scale)
    : INetSerializable<TransformState>
{
    public static void Write(NetWriter writer, in TransformState value)
    {
        writer.WriteUInt16((ushort)value.Axes);
        writer.WriteDouble(value.Time);
        WriteAxes(writer, value.Axes, TransformAxes.PositionX, value.Position);
        WriteAxes(writer, value.Axes, TransformAxes.AngleX, value.Angles);
        WriteAxes(writer, value.Axes, TransformAxes.ScaleX, value.Scale);
    }

    public static TransformState Read(ref NetReader reader)
    {
        var axes = (TransformAxes)reader.ReadUInt16();
        if ((axes & ~TransformAxes.All) != 0) throw new WireFormatException($"{(ushort)axes:x} names axes that do not exist");
        double time = reader.ReadDouble();
        if (!double.IsFinite(time)) throw new WireFormatException("a transform sample's time is not a number");
        var position = ReadAxes(ref reader, axes, TransformAxes.PositionX);
        var angles = ReadAxes(ref reader, axes, TransformAxes.AngleX);
        var scale = ReadAxes(ref reader, axes, TransformAxes.ScaleX);
        return new TransformState(axes, time, position, angles, scale);
    }

    static void WriteAxes(NetWriter writer, TransformAxes axes, TransformAxes first, Vector3 values)
    {
        for (int i = 0; i < 3; i++)
            if (axes.HasFlag((TransformAxes)((int)first << i))) writer.WriteSingle(values[i]);
    }

    static Vector3 ReadAxes(ref NetReader reader, TransformAxes axes, TransformAxes first)
    {
        var values = Vector3.zero;
        for (int i = 0; i < 3; i++)
        {
            if (!axes.HasFlag((TransformAxes)((int)first << i))) continue;
            float value = reader.ReadSingle();
            if (!float.IsFinite(value)) throw new WireFormatException("a transform sample holds a value that is not a number");
            values[i] = value;
        }
        return values;
    }
}

/// <summary>The axes a transform sample carries; <see cref="Teleport"/> tells receivers to jump instead of smoothing.</summary>
[Flags]
public enum TransformAxes : ushort
{
    None = 0,
    PositionX = 1 << 0, PositionY = 1 << 1, PositionZ = 1 << 2,
    AngleX = 1 << 3, AngleY = 1 << 4, AngleZ = 1 << 5,
    ScaleX = 1 << 6, ScaleY = 1 << 7, ScaleZ = 1 << 8,
    Teleport = 1 << 9,
    Position = PositionX | PositionY | PositionZ,
    Angles = AngleX | AngleY | AngleZ,
    Scale = ScaleX | ScaleY | ScaleZ,
    All = Position | Angles | Scale | Teleport,
}
