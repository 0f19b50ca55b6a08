/*
 * Start-up states FirebaseManager moves through; InitSuccess and InitFailed are both final.
 */
namespace Korvo.FirebaseServices;

public enum InitStatus
{
    NotInit = 0,
    Initing = 1,
    InitSuccess = 2,
    InitFailed = 3,
}
