using System.Globalization;
using Tavra;

namespace Client.DevTools;

/// <summary>The preview tool's sample damage numbers in flight: each added number rises 100 GUI points
/// and is dropped in the tick it arrives.</summary>
public sealed class ToolSampleFloatWordManager
{
    public readonly List<ToolSampleFloatword> mListFloatWord = new();
    public float minFloatValue = 800f;
    public float maxFloatValue = 1566f;

    public void addFloatWord(Vector3 startPos)
    {
        int v = (int)EngineRandom.Range(minFloatValue, maxFloatValue);
        var word = new ToolSampleFloatword { text = "-" + v.ToString(CultureInfo.InvariantCulture) };
        word.play(startPos, startPos + new Vector3(0f, -100f, 0f), 1f);
        mListFloatWord.Add(word);
    }

    public void onUpdate()
    {
        for (int i = 0; i < mListFloatWord.Count;)
        {
            var word = mListFloatWord[i];
            word.onUpdate();
            if (word.isDone) mListFloatWord.RemoveAt(i);
            else i++;
        }
    }

    /// <summary>Red at size 36 for the numbers; size 16 and white afterwards, whatever they were before.</summary>
    public void onShow()
    {
        Gui.FontSize = 36f;
        Gui.Color = Color.Red;
        Gui.ContentColor = Color.Red;
        foreach (var word in mListFloatWord) word.onShow();
        Gui.FontSize = 16f;
        Gui.Color = Color.White;
        Gui.ContentColor = Color.White;
    }
}
