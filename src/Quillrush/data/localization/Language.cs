/*
 * Numbers the selectable languages, with English as the enum's default value.
 */
namespace Quillrush.Data;

public enum Language
{
    English = 0,
    French = 1,
    Spanish = 2,
}
