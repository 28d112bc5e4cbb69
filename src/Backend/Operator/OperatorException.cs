namespace Backend.Operator;

/// <summary>A refused operator command: its message is printed as is and the program exits with 1.</summary>
internal sealed class OperatorException(string message) : Exception(message);
