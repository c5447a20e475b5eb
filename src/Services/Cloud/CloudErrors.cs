namespace DinoHatchery.Services;

/// <summary>Why the cloud refused or failed a call. Each has its own text for the player or the log.</summary>
public enum CloudErrorCode
{
    Internal,
    /// <summary>The store cannot be reached or its database failed.</summary>
    Unavailable,
    InvalidArgument,
    /// <summary>An update, or a read that needs it, found no document.</summary>
    NotFound,
    /// <summary>A rule of the store refused the call.</summary>
    PermissionDenied,
    /// <summary>Another write came between a transaction's reads and its commit, every attempt.</summary>
    Conflict,
    /// <summary>The caller's sign-in is no longer known to the store (signed out or deleted elsewhere).</summary>
    Unauthenticated,
    EmailInUse,
    WrongPassword,
    UserNotFound,
    WeakPassword,
    InvalidEmail,
    /// <summary>Too many failed sign-in attempts in a short time.</summary>
    TooManyAttempts,
}

/// <summary>A refusal or failure of the cloud, with a text that never holds a password, token or hash.</summary>
public sealed class CloudException : Exception
{
    public CloudException(CloudErrorCode code, string message) : base(message) => Code = code;
    public CloudException(CloudErrorCode code, string message, Exception inner) : base(message, inner) => Code = code;

    public CloudErrorCode Code { get; }

    public static CloudException EmailInUse() => new(CloudErrorCode.EmailInUse, "The email address is already in use by another account.");
    public static CloudException WrongPassword() => new(CloudErrorCode.WrongPassword, "The password is wrong.");
    public static CloudException UserNotFound() => new(CloudErrorCode.UserNotFound, "There is no account with this email address.");
    public static CloudException WeakPassword() => new(CloudErrorCode.WeakPassword, "The password must be 6 characters long or more.");
    public static CloudException PasswordTooLong() => new(CloudErrorCode.InvalidArgument, "The password must be at most 128 characters long.");
    public static CloudException InvalidEmail() => new(CloudErrorCode.InvalidEmail, "The email address is badly formatted.");
    public static CloudException Conflict() => new(CloudErrorCode.Conflict, "Another write changed the documents first; the transaction gave up after several tries.");
    public static CloudException SignedOut() => new(CloudErrorCode.Unauthenticated, "No player is signed in.");
    public static CloudException TokenUnknown() => new(CloudErrorCode.Unauthenticated, "The sign-in is no longer known to the store.");
    public static CloudException TooManyAttempts() => new(CloudErrorCode.TooManyAttempts, "too many attempts, try again later");
    public static CloudException Refused(string reason) => new(CloudErrorCode.PermissionDenied, "Refused by a rule of the store: " + reason);
}
