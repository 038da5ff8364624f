namespace Ironyard.Engine;

/// <summary>Text that is not a valid JSON form of the record asked for.</summary>
public sealed class JsonRecordException : Exception
{
    /// <summary>The JSON path of the failure (e.g. <c>$.PlayerLevelsList[0].Level</c>), when known.</summary>
    public string? JsonPath { get; }

    public JsonRecordException(string message, string? jsonPath = null, Exception? inner = null)
        : base(message, inner) => JsonPath = jsonPath;
}
