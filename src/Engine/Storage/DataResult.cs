namespace Engine.Storage;

/// <summary>How an operation on the data folder ended.</summary>
public enum DataStatus
{
    /// <summary>Done.</summary>
    Ok,

    /// <summary>The file (and its backup) is not there.</summary>
    Missing,

    /// <summary>The name was refused or the storage failed; <see cref="DataResult.Error"/> says why (it was logged too).</summary>
    Failed,
}

/// <summary>The outcome of a data folder operation: a status and, unless it succeeded, the reason.</summary>
public readonly record struct DataResult(DataStatus Status, string? Error = null)
{
    public static DataResult Success => new(DataStatus.Ok);

    public bool Succeeded => Status == DataStatus.Ok;

    public static DataResult Failure(string pError) => new(DataStatus.Failed, pError);

    public static DataResult NotFound(string pError) => new(DataStatus.Missing, pError);

    public override string ToString() => Error is null ? Status.ToString() : $"{Status}: {Error}";
}
