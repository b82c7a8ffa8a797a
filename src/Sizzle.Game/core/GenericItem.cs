/// <summary>A template paired with the key it is looked up by, and a number for the caller's use.</summary>
public class GenericItem
{
    public Template? item;

    public string key = string.Empty;

    public int id;

    public GenericItem()
    {
    }

    public GenericItem(Template item, string key, int id = 0)
    {
        this.item = item;
        this.key = key;
        this.id = id;
    }
}
