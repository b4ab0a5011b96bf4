namespace PinDuel.Backend.Auth;

/// <summary>Why a request was not accepted as signed, named as the AWS services name it.</summary>
public sealed record AuthFailure(string ErrorType, string Message)
{
    public static readonly AuthFailure Missing = new("MissingAuthenticationTokenException", "Missing Authentication Token");

    public static readonly AuthFailure UnknownKey = new("UnrecognizedClientException",
        "The security token included in the request is invalid.");

    public static readonly AuthFailure Expired = new("ExpiredTokenException",
        "The security token included in the request is expired");

    public static readonly AuthFailure Mismatch = new("InvalidSignatureException",
        "The request signature we calculated does not match the signature you provided. "
        + "Check your AWS Secret Access Key and signing method. Consult the service documentation for details.");

    public static AuthFailure Incomplete(string what) => new("IncompleteSignatureException", what);
}
