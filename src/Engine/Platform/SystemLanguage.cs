/*
 * Names languages, with Unknown as the default value; inserting one midway renumbers those after
 * it.
 */
namespace Engine;

public enum SystemLanguage
{
    Unknown = 0,
    English,
    ChineseSimplified,
    ChineseTraditional,
    Japanese,
    Korean,
    French,
    German,
    Spanish,
    Portuguese,
    Russian,
    Italian,
    Turkish,
    Arabic,
    Thai,
    Vietnamese,
    Indonesian,
}
