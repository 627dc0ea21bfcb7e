namespace QXFramework.Bundle;

/// <summary>A manifest refused because its signature is missing or does not match the key the package trusts.</summary>
public sealed class SignatureException : Exception
{
    /// <summary>A refusal whose reason is <paramref name="message"/>.</summary>
    public SignatureException(string message) : base(message)
    {
    }
}
