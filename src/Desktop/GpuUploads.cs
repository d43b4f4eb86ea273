namespace Desktop;

/// <summary>What a cache of GPU uploads keeps per key: the frame it was last drawn in, and how to give it back.</summary>
internal interface IGpuUpload
{
    int LastUsed { get; }

    void Release();
}

/// <summary>The release loop the GPU caches share: uploads nobody drew for a while are given back, checked once a second.</summary>
internal static class GpuUploads
{
    public const int UnusedFramesBeforeRelease = 300;

    /// <param name="scratch">An empty list the cache keeps, so the loop allocates nothing.</param>
    public static void ReleaseUnused<TKey, TUpload>(Dictionary<TKey, TUpload> uploads, List<TKey> scratch, int frame)
        where TKey : notnull
        where TUpload : IGpuUpload
    {
        if (frame % 60 != 0)
        {
            return;
        }

        foreach (var pair in uploads)
        {
            if (frame - pair.Value.LastUsed > UnusedFramesBeforeRelease)
            {
                scratch.Add(pair.Key);
            }
        }

        for (int i = 0; i < scratch.Count; i++)
        {
            uploads[scratch[i]].Release();
            uploads.Remove(scratch[i]);
        }

        scratch.Clear();
    }

    public static void ReleaseAll<TKey, TUpload>(Dictionary<TKey, TUpload> uploads)
        where TKey : notnull
        where TUpload : IGpuUpload
    {
        foreach (var upload in uploads.Values)
        {
            upload.Release();
        }

        uploads.Clear();
    }
}
