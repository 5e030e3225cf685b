#!/usr/bin/env python3
"""Loads game records (the JSON lines of `durak sim --record`, `durak arena --record` or the window's
--record) into rows: one per event, with the number of its game (1 for the first start line) and the
seed of that game, the event's fields flattened, lists of cards joined by spaces.

    ./durak sim --rules-only --games 100 --record - | python3 tools/records/rows.py > events.csv
    python3 tools/records/rows.py games.jsonl --json          # the rows as one JSON array instead

Standard library only. The fields of each event are described in docs/record.schema.json.
"""
import csv
import json
import sys

COLUMNS = ["game", "seed", "line", "e", "seat", "card", "on", "cards", "attacker", "defender", "result",
           "players", "deck", "transfer", "trump", "level"]


def rows(lines):
    """Yields one dict per event. A line before the first start belongs to no game (game 0)."""
    game, seed = 0, None
    for number, text in enumerate(lines, start=1):
        text = text.strip()
        if not text:
            continue
        try:
            event = json.loads(text)
        except json.JSONDecodeError as error:
            raise SystemExit(f"rows.py: line {number} is not a JSON object: {error}")
        if event.get("e") == "start":
            game, seed = game + 1, event.get("seed")
        row = {"game": game, "seed": seed, "line": number}
        for key, value in event.items():
            if key in ("hands", "stock", "sides"):
                continue  # the deal: see the start line itself
            row[key] = " ".join(value) if isinstance(value, list) else value
        yield row


def main(argv):
    args = [a for a in argv if a != "--json"]
    source = open(args[0], encoding="utf-8") if args and args[0] != "-" else sys.stdin
    with source:
        table = list(rows(source))
    if "--json" in argv:
        json.dump(table, sys.stdout)
        sys.stdout.write("\n")
        return
    writer = csv.DictWriter(sys.stdout, fieldnames=COLUMNS, extrasaction="ignore", lineterminator="\n")
    writer.writeheader()
    writer.writerows(table)


if __name__ == "__main__":
    try:
        main(sys.argv[1:])
    except BrokenPipeError:
        sys.stderr.close()  # the reader stopped early (| head): not an error
