namespace Quillrush.Services.Online;

/// <summary>A storage listing reply, read with the engine's JSON utility.</summary>
public sealed class ListObjectsResponse
{
    public List<Object> objects = [];
}

/// <summary>One storage object as listed.</summary>
public sealed class Object
{
    public string collection = string.Empty;
    public string key = string.Empty;
    public string userId = string.Empty;
    public string value = string.Empty;
    public string version = string.Empty;
    public long permissionRead;
    public long permissionWrite;
    public DateTimeOffset createTime;
    public DateTimeOffset updateTime;
}

/// <summary>A reward granted by the server, the content of a storage object.</summary>
public sealed class Reward
{
    public string firebaseId = string.Empty;
    public string rewardType = string.Empty;
    public long amount;
    public bool isClaimed;
    public string details = string.Empty;
}

public sealed class NakamaReward
{
    public Object ApiStorageObject { get; set; } = new();

    public Reward Reward { get; set; } = new();
}
