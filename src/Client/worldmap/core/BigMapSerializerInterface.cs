/// <summary>One format of the environment file, known by its name in the file's header.</summary>
public abstract class BigMapSerializerInterface
{
    public abstract string GetName();

    /// <summary>Reads the body after the two header strings; the record is handed out even when the parse fails later.</summary>
    public abstract bool ParseFrom(BytesBuffer buffer, out BigMapEnvInfo record);

    /// <summary>Writes the whole file, header included.</summary>
    public abstract bool SerializeTo(BigMapEnvInfo record, BytesBuffer buffer);
}
