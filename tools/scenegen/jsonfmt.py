"""The one JSON writer of the scene data, and a reader for the game's JSON (which allows comments)."""
import json
import os
import re

WIDTH = 116


def dumps(obj):
    """Indented JSON with short lists and small objects on one line, so diffs of scene data stay readable."""
    def enc(o, indent):
        pad = "  " * indent
        one = json.dumps(o, ensure_ascii=False, separators=(", ", ": "))
        if len(one) + len(pad) <= WIDTH or not isinstance(o, (dict, list)) or not o:
            return one
        if isinstance(o, list):
            return "[\n" + ",\n".join(pad + "  " + enc(v, indent + 1) for v in o) + "\n" + pad + "]"
        return "{\n" + ",\n".join(pad + "  " + json.dumps(k, ensure_ascii=False) + ": " + enc(v, indent + 1)
                                   for k, v in o.items()) + "\n" + pad + "}"
    return enc(obj, 0)


def write(path, obj, comment):
    """Writes one scene-data file: a comment line, the JSON, a newline. Unchanged files are left alone."""
    text = "".join("// " + line + "\n" for line in comment.splitlines()) + dumps(obj) + "\n"
    write_text(path, text)


def write_text(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    if os.path.exists(path):
        with open(path, encoding="utf-8", newline="") as f:
            if f.read() == text:
                return
    with open(path, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


_COMMENT = re.compile(r'"(?:\\.|[^"\\])*"|//[^\n]*|/\*.*?\*/', re.S)


def read(path):
    """Reads a JSON file of the game: // and /* */ comments and trailing commas allowed."""
    with open(path, encoding="utf-8") as f:
        text = f.read()
    text = _COMMENT.sub(lambda m: m.group(0) if m.group(0).startswith('"') else "", text)
    text = re.sub(r",(\s*[}\]])", r"\1", text)
    return json.loads(text)
