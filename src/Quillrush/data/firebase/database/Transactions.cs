namespace Quillrush.Services.Firebase;

/// <summary>What a transaction's function decided: write this value (null deletes), or leave the node alone.</summary>
public sealed class TransactionResult
{
    private TransactionResult(bool isSuccess, string? json)
    {
        IsSuccess = isSuccess;
        Json = json;
    }

    public bool IsSuccess { get; }

    public string? Json { get; }

    public static TransactionResult Success(string? json) => new(true, json);

    public static TransactionResult Abort() => new(false, null);
}

/// <summary>How a transaction ended: committed with the value written, or aborted seeing the current value.</summary>
public sealed record TransactionOutcome(bool Committed, string? Json);
