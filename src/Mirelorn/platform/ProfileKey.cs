namespace Mirelorn.Platform;

/// <summary>A profile key kept as a 32-bit integer: its name and its typed reads and writes in one place.</summary>
public readonly record struct IntKey(string Name)
{
    public int Get() => Profile.GetInt(Name);
    public int Get(int absent) => Profile.GetInt(Name, absent);
    public void Set(int value) => Profile.SetInt(Name, value);
    public bool Exists => Profile.HasKey(Name);
    /// <summary>A row is stored under the key, readable or not.</summary>
    public bool Stored => Profile.HasStoredRow(Name);
    /// <summary>A row is stored under the key but cannot be read as a value.</summary>
    public bool Unreadable => Profile.IsUnreadable(Name);
    public override string ToString() => Name;
}

/// <summary>A profile key kept as a 32-bit float.</summary>
public readonly record struct FloatKey(string Name)
{
    public float Get() => Profile.GetFloat(Name);
    public void Set(float value) => Profile.SetFloat(Name, value);
    public bool Exists => Profile.HasKey(Name);
    public override string ToString() => Name;
}

/// <summary>A profile key kept as a text.</summary>
public readonly record struct TextKey(string Name)
{
    public string Get() => Profile.GetString(Name);
    public void Set(string value) => Profile.SetString(Name, value);
    public bool Exists => Profile.HasKey(Name);
    public override string ToString() => Name;
}
