#!/usr/bin/env bash
# Rebuilds content/art/icons/ and content/art/icons.json from tools/art/icons.tsv.
#
# Fetches the pinned emoji package with `npm pack` (nothing is installed), checks the archive
# against its pinned digest, checks every row of the mapping against the package's emoji.json
# and copies the chosen 64 x 64 PNGs unmodified under the game's names. Running it again gives
# byte-identical files, so `git status` stays clean.
#
# Needs: npm (and the node that comes with it), tar, sha256sum.
set -euo pipefail

PACKAGE=emoji-datasource-google
VERSION=16.0.0
ARCHIVE_SHA256=fb5fd131b362aab7a55542d2a147a79708cce0a8b1c1bbacd470172708b5c438
IMAGE_DIR=package/img/google/64

root=$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)
mapping="$root/tools/art/icons.tsv"
art="$root/content/art"

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

echo "Fetching $PACKAGE@$VERSION"
archive=$(cd "$work" && npm pack --silent "$PACKAGE@$VERSION" | tail -n 1)
actual=$(sha256sum "$work/$archive" | cut -d ' ' -f 1)
if [[ $actual != "$ARCHIVE_SHA256" ]]; then
    echo "error: $archive has SHA-256 $actual, expected $ARCHIVE_SHA256" >&2
    exit 1
fi
tar -xzf "$work/$archive" -C "$work"

# Everything is checked before the old set is touched, so a bad row leaves the repository as it was.
staged="$work/staged"
node - "$mapping" "$work/package/emoji.json" "$work/$IMAGE_DIR" "$staged" <<'JS'
const fs = require("fs");
const path = require("path");
const [mappingFile, emojiFile, imageDir, staged] = process.argv.slice(2);

const byCodepoint = new Map();
for (const emoji of JSON.parse(fs.readFileSync(emojiFile, "utf8"))) {
    byCodepoint.set(emoji.image.replace(/\.png$/, ""), emoji);
}

const errors = [];
const groups = {};
const lines = fs.readFileSync(mappingFile, "utf8").split("\n");
lines.forEach((line, index) => {
    const where = `${path.basename(mappingFile)}:${index + 1}`;
    if (line === "" || line.startsWith("#")) return;
    const fields = line.split("\t");
    if (fields.length !== 4 || fields.some(f => f === "")) {
        errors.push(`${where}: expected 4 tab-separated fields, found ${fields.length}`);
        return;
    }
    const [group, name, codepoint, shortName] = fields;
    if (!/^[a-z]+$/.test(group)) errors.push(`${where}: group "${group}" must be lower-case letters`);
    if (!/^[A-Za-z][A-Za-z0-9]*$/.test(name)) errors.push(`${where}: name "${name}" is not an enumeration name`);
    const emoji = byCodepoint.get(codepoint);
    if (!emoji) {
        errors.push(`${where}: no emoji with codepoint ${codepoint}`);
    } else if (emoji.short_name !== shortName) {
        errors.push(`${where}: codepoint ${codepoint} is "${emoji.short_name}", not "${shortName}"`);
    } else if (!emoji.has_img_google || !fs.existsSync(path.join(imageDir, `${codepoint}.png`))) {
        errors.push(`${where}: the package has no image for ${codepoint}`);
    }
    const entries = (groups[group] ??= {});
    if (Object.hasOwn(entries, name)) {
        errors.push(`${where}: ${group}/${name} is listed twice`);
        return;
    }
    entries[name] = { Path: `icons/${group}/${name}.png`, Codepoint: codepoint, ShortName: shortName };
});

if (errors.length > 0) {
    for (const error of errors) console.error(`error: ${error}`);
    process.exit(1);
}

let count = 0;
for (const [group, entries] of Object.entries(groups)) {
    fs.mkdirSync(path.join(staged, "icons", group), { recursive: true });
    for (const [name, entry] of Object.entries(entries)) {
        fs.copyFileSync(path.join(imageDir, `${entry.Codepoint}.png`), path.join(staged, entry.Path));
        count++;
    }
}
fs.writeFileSync(path.join(staged, "icons.json"), JSON.stringify(groups, null, 2) + "\n");
console.log(`${count} icons in ${Object.keys(groups).length} groups`);
JS

mkdir -p "$art"
rm -rf "$art/icons"
mv "$staged/icons" "$art/icons"
mv "$staged/icons.json" "$art/icons.json"
echo "Wrote $art/icons and $art/icons.json"
