namespace Errata.Game;

/// Something that reads its state back from the save record. The record is lent for the call only.
public interface ILoadable
{
    void LoadFromData(GameData data);
}
