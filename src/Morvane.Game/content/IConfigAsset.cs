namespace Morvane;

/// <summary>A configuration asset that can say what is wrong with its own values.</summary>
public interface IConfigAsset
{
    void Validate(ConfigCheck check);
}
