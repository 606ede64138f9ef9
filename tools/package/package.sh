#!/usr/bin/env bash
# Builds the two downloads: the game for players and the server for operators, each a
# self-contained publish for 64-bit Linux (nothing of .NET needed where they run), compiled
# ahead of time (ReadyToRun) so the first frame and the first answer wait for no compiler.
#
#   tools/package/package.sh        # writes dist/tumblewick-VERSION-linux-x64.tar.gz
#                                   #    and dist/tumblewick-server-VERSION-linux-x64.tar.gz
set -euo pipefail
cd "$(dirname "$0")/../.."
here=tools/package
rid=linux-x64
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

version_of() { sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$1" | head -1; }
game_version=$(version_of src/Tumblewick/Tumblewick.csproj)
server_version=$(version_of src/Tumblewick.Server/Tumblewick.Server.csproj)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
mkdir -p dist

# Shared by both: no symbols or XML docs in a download, one runtime pack per package, and
# trimmed partly: only the assemblies that say they stay correct when trimmed (the runtime's own,
# the PostgreSQL client's). The programs and the other libraries stay whole, as they reach some of
# their code by reflection (the JSON of the games service, of stages and preferences, MonoGame's
# platform layer, the server's endpoints), and so does the JSON serializer's reflection, which
# trimming would switch off. check.sh asks the results every endpoint and verb.
# Each publish builds in a folder of its own, so no earlier build's trimmed copies are reused.
publish=(-c Release -r "$rid" --self-contained true -p:PublishReadyToRun=true
         -p:PublishTrimmed=true -p:TrimMode=partial -p:SuppressTrimAnalysisWarnings=true
         -p:JsonSerializerIsReflectionEnabledByDefault=true
         -p:DebugType=none -p:DebugSymbols=false -p:GenerateDocumentationFile=false -p:SatelliteResourceLanguages=en)
own_build() { echo "-p:IntermediateOutputPath=$work/obj/$1/" "-p:OutputPath=$work/bin/$1/"; }

pack() { # folder name -> dist/name.tar.gz, its files owned by root
  tar -C "$work" --owner=0 --group=0 --numeric-owner --sort=name -cf - "$1" | gzip -9n > "dist/$1.tar.gz"
  echo "dist/$1.tar.gz: $(du -k "dist/$1.tar.gz" | cut -f1) KB packed, $(du -sk "$work/$1" | cut -f1) KB unpacked"
}

# ---- the game ----------------------------------------------------------------------------
name="tumblewick-$game_version-$rid"
dotnet publish src/Tumblewick/Tumblewick.csproj "${publish[@]}" $(own_build game) \
  -o "$work/$name/lib" >"$work/game-publish.log" || { cat "$work/game-publish.log"; exit 1; }
python3 "$here/icons.py" src/Tumblewick.Server/catalogue/icon_tumblewick.png "$work/$name/icons"
cp "$here/game/tumblewick" "$here/game/install.sh" "$here/game/tumblewick.desktop" "$work/$name/"
sed "s/@VERSION@/$game_version/g" "$here/game/README.md" > "$work/$name/README.md"
chmod 755 "$work/$name/tumblewick" "$work/$name/install.sh"
pack "$name"

# ---- the server --------------------------------------------------------------------------
# tools/package/smoke-server.py asks every endpoint and verb of it once (check.sh runs it).
name="tumblewick-server-$server_version-$rid"
dotnet publish src/Tumblewick.Server/Tumblewick.Server.csproj "${publish[@]}" $(own_build server) \
  -o "$work/$name" >"$work/server-publish.log" || { cat "$work/server-publish.log"; exit 1; }
cp "$here/server/tumblewick-server.service" "$work/$name/"
sed "s/@VERSION@/$server_version/g" "$here/server/README.md" > "$work/$name/README.md"
pack "$name"
