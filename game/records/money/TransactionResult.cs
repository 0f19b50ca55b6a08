/*
 * Names how a balance change ended; Null means no result was set yet.
 */
namespace DataSystem.Utility;

public enum TransactionResult
{
    Null = -1,
    Success = 0,
    NotEnough = 1,
    Cancel = 2,
    Error = 3,
}
