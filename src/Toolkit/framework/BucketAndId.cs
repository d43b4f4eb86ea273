/*
 * Turns one id string into a bucket and an id within it: "shop_gold_total" gives "shop_gold" and
 * "total", while "total" alone falls into the default bucket.
 */
namespace QuilloToolkit.EasyGame;

/// <summary>A full value id split at its last underscore; a null <see cref="Bucket"/> is the temporary set.</summary>
public readonly struct BucketAndId
{
    public const string DefaultBucket = "default";

    public readonly string? Bucket;
    public readonly string Id;

    public BucketAndId(string? bucket, string id)
    {
        Bucket = bucket;
        Id = id;
    }

    public static BucketAndId Split(string fullId)
    {
        int last = fullId.LastIndexOf('_');
        if (last < 0)
        {
            return new BucketAndId(DefaultBucket, fullId);
        }

        // Tested before the leading underscore, so a lone "_" lands in the default bucket with an
        // empty id, not in the temporary set.
        if (last == fullId.Length - 1)
        {
            return new BucketAndId(DefaultBucket, fullId.Substring(0, last));
        }

        if (last == 0)
        {
            return new BucketAndId(null, fullId.Substring(1));
        }

        return new BucketAndId(fullId.Substring(0, last), fullId.Substring(last + 1));
    }
}
