using System.Text;

namespace CustomPackages;

/// <summary>A serialisable list of strings that prints as [a, b, c].</summary>
[Serializable]
public class ListContainer
{
    public List<string>? dataList = new();

    public override string ToString()
    {
        if (dataList == null || dataList.Count == 0)
        {
            return "[]";
        }

        var text = new StringBuilder("[");
        foreach (string element in dataList)
        {
            text.Append(element).Append(", ");
        }

        text.Length -= 2;
        return text.Append(']').ToString();
    }
}
