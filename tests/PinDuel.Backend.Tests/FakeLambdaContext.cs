using Amazon.Lambda.Core;

namespace PinDuel.Backend.Tests;

/// <summary>What the managed runtime hands a handler: here only the caller's Cognito identity matters.</summary>
public sealed class FakeLambdaContext(string? identityId) : ILambdaContext, ICognitoIdentity
{
    public string AwsRequestId { get; } = Guid.NewGuid().ToString();
    public IClientContext ClientContext => null!;
    public string FunctionName => "multiplayer-prod-test";
    public string FunctionVersion => "6";
    public ICognitoIdentity? Identity => identityId is null ? null : this;
    public string InvokedFunctionArn => "arn:aws:lambda:ap-south-1:000000000000:function:multiplayer-prod-test:6";
    public ILambdaLogger Logger => null!;
    public string LogGroupName => "";
    public string LogStreamName => "";
    public int MemoryLimitInMB => 256;
    public TimeSpan RemainingTime => TimeSpan.FromSeconds(30);
    public string IdentityId => identityId!;
    public string IdentityPoolId => TestDevice.Pool;
}
