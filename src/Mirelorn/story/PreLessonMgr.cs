using System.Numerics;
using Mirelorn.Behaviours;
using Mirelorn.Platform;
using Mirelorn.Core;

namespace Mirelorn.Story;

/// <summary>
/// The pre-lesson: the Korean letters with their sounds as a scrolling grid (consonants, a title, vowels),
/// and the hiragana and katakana tables, whose letters speak when tapped. A hint arrow points at the
/// pre-lesson button until it has been opened once.
/// </summary>
public sealed class PreLessonMgr : Behaviour
{
    public static PreLessonMgr? _preLessonMgr => Instance<PreLessonMgr>.Current;

    public PreLessonView view = null!;

    public SceneObject _firstArrow = null!;
    public SceneObject _itemBlock = null!;
    public SceneObject _vowelTitleBox = null!;
    public string[] _consonantAll = ["ㄱ", "ㄴ", "ㄷ", "ㄹ", "ㅁ", "ㅂ", "ㅅ", "ㅇ", "ㅈ", "ㅊ", "ㅋ", "ㅌ", "ㅍ", "ㅎ", "ㄲ", "ㄸ", "ㅃ", "ㅆ", "ㅉ"];
    public string[] _consonantPAll = ["k", "n", "t", "r", "m", "p", "s", "ng", "ch", "ch'", "k'", "t'", "p'", "h", "kk", "tt", "pp", "ss", "tch"];
    public string[] _vowelAll = ["ㅏ", "ㅐ", "ㅑ", "ㅒ", "ㅓ", "ㅔ", "ㅕ", "ㅖ", "ㅗ", "ㅘ", "ㅙ", "ㅚ", "ㅛ", "ㅜ", "ㅝ", "ㅞ", "ㅟ", "ㅠ", "ㅡ", "ㅢ", "ㅣ"];
    public string[] _vowelPAll = ["a", "ae", "ya", "yae", "ŏ", "e", "yŏ", "ye", "o", "wa", "wae", "oe", "yo", "u", "wŏ", "we", "wi", "yu", "ŭ", "ŭi", "i"];
    public SceneObject _scrollViewPreLesson = null!;
    public float _x = -210, _y = 210;

    /// <summary>Kana cells: pitch and the x of the first of five columns.</summary>
    public const float KanaPitch = 124, KanaFirstX = -248, KanaRowPitch = 132, KanaTitleHeight = 90;
    /// <summary>Kana cells are the letter cells a little smaller, so five fit across.</summary>
    const float KanaCellScale = 0.92f;

    AudioSource? _voice;

    protected internal override void Awake()
    {
        Instance<PreLessonMgr>.Set(this);
        _firstArrow = view.FirstArrow;
        _itemBlock = view.ItemBlock;
        _vowelTitleBox = view.VowelTitleBox;
        _scrollViewPreLesson = view.ScrollViewPreLesson;
        _voice = view.Voice;
    }

    protected internal override void OnDestroy()
    {
        Instance<PreLessonMgr>.Clear(this);
    }

    protected internal override void Start()
    {
        for (int i = 0; i < _consonantAll.Length; i++) PlaceCell(_consonantAll[i], _consonantPAll[i]);
        _x = -210;
        _y -= 120;
        _vowelTitleBox.localPosition = new Vector3(0, _y, 0);
        _y -= 100;
        for (int i = 0; i < _vowelAll.Length; i++) PlaceCell(_vowelAll[i], _vowelPAll[i]);
        _firstArrow.SetActive(!Keys.ShowPreLesson.Exists);

        BuildKana(view.Hiragana, KanaTable.Hiragana);
        BuildKana(view.Katakana, KanaTable.Katakana);
    }

    /// <summary>The pre-lesson button: the hint has done its work.</summary>
    public void IShowPreLesson()
    {
        Keys.ShowPreLesson.Set(1);
        _firstArrow.SetActive(false);
    }

    void PlaceCell(string letter, string sound)
    {
        Cell(_scrollViewPreLesson, _x, _y, letter, sound);
        _x += 140;
        if (_x > 220)
        {
            _x = -210;
            _y -= 140;
        }
    }

    SceneObject Cell(SceneObject parent, float x, float y, string letter, string sound)
    {
        var cell = _itemBlock.Instantiate(parent);
        cell.localScale = Vector3.One;
        cell.localPosition = new Vector3(x, y, 0);
        var link = cell.GetComponent<ObjectLink>()!;
        link._object[0].GetComponent<Label>()!.text = letter;
        link._object[1].GetComponent<Label>()!.text = "[ " + sound + " ]";
        cell.SetActive(true);
        return cell;
    }

    /// <summary>Lays a kana table out from the top of its parent: per section a title, then its rows.</summary>
    void BuildKana(SceneObject parent, KanaSection[] table)
    {
        float y = parent.size.Y / 2;
        foreach (var section in table)
        {
            var title = view.SectionTitle.Instantiate(parent);
            title.localPosition = new Vector3(0, y - KanaTitleHeight / 2, 0);
            title.GetComponentInChildren<Label>(includeInactive: true)!.text = section.Title;
            title.SetActive(true);
            y -= KanaTitleHeight + KanaRowPitch / 2;
            // Three-column rows (the combined letters) line up under the a, u and o columns.
            int step = section.Columns == 3 ? 2 : 1;
            foreach (var row in section.Rows)
            {
                for (int c = 0; c < row.Length; c++)
                {
                    if (row[c].IsGap) continue;
                    var kana = row[c];
                    var cell = Cell(parent, KanaFirstX + KanaPitch * c * step, y, kana.Letter, kana.Sound);
                    cell.name = "Bn_Kana_" + kana.Letter;
                    cell.localScale = new Vector3(KanaCellScale, KanaCellScale, 1);
                    cell.AddComponent<Button>().OnClick(() => SpeakKana(kana.Sound));
                }
                y -= KanaRowPitch;
            }
            y += KanaRowPitch / 2;
        }
    }

    /// <summary>The height a kana table needs.</summary>
    public static float KanaHeight(KanaSection[] table) =>
        table.Sum(s => KanaTitleHeight + s.Rows.Length * KanaRowPitch) + 20;

    /// <summary>Says a letter's sound in the player's voice set.</summary>
    public void SpeakKana(string sound)
    {
        int set = Keys.VoiceSet.Get();
        if (set is not (0 or 1))
        {
            Log.Warn($"VoiceSet {set} is not a voice set; the letters speak in set 0");
            set = 0;
        }
        var clip = Assets.LoadClip(KanaTable.VoicePath(set, sound));
        if (clip == null)
        {
            Log.Error($"No voice for the letter sound \"{sound}\" in set {set}");
            return;
        }
        if (_voice == null) return;
        _voice.clip = clip;
        _voice.Play();
    }
}
