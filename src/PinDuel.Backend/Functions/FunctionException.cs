namespace PinDuel.Backend.Functions;

/// <summary>
/// A refusal of a function: the caller gets the Lambda error shape with this message, and the type's name as
/// "errorType", as the managed runtime would report an exception leaving a handler.
/// </summary>
public abstract class FunctionException(string message) : Exception(message)
{
    public string ErrorType => GetType().Name;
}
