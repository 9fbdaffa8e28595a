using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Quillrush.Server.Database;

/// <summary>Version tags for conditional writes: a hash of the node's canonical JSON, so equal data gives equal tags.</summary>
public static class ETag
{
    public static string Of(string canonicalJson) =>
        Base64Url.EncodeToString(SHA256.HashData(Encoding.UTF8.GetBytes(canonicalJson)));

    /// <summary>Compares a client's if-match value, which may arrive quoted.</summary>
    public static bool Matches(string ifMatch, string current) => ifMatch.Trim().Trim('"') == current;
}
