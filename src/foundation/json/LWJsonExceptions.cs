namespace Lumwick.Zorv;

/// <summary>The text is not LW-JSON.</summary>
public class LWJsonDeserializeException : Exception
{
    internal const string GeneralMessage = "无法反序列化当前json字符串";

    public LWJsonDeserializeException(string message)
        : base(message)
    {
    }

    public LWJsonDeserializeException(Exception cause)
        : base(GeneralMessage, cause)
    {
    }
}

/// <summary>The value cannot be written as LW-JSON.</summary>
public class LWJsonSerializeException(Exception cause) : Exception("无法将当前对象序列化成json", cause);
