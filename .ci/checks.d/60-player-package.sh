#!/usr/bin/env bash
# The player packages as a player gets them: both are built by tools/package; the Linux one is unpacked into
# an empty folder outside the checkout and played under a virtual display with a fresh data folder, and its
# picture (not blank, the HUD's orange and gold) and log ("playable at frame") are checked, not just its exit
# code. The Windows one is checked by its contents: one program file with the native libraries inside it,
# content/, the README and licences, no debug files or loose libraries.
set -uo pipefail
fail() { echo "player package: $*"; exit 1; }

rm -rf out/packages
bash tools/package/package.sh > out/package.log 2>&1 || { tail -30 out/package.log; fail "tools/package failed"; }
linux=$(ls out/packages/shooter-*-linux-x64.tar.gz 2>/dev/null | head -1)
windows=$(ls out/packages/shooter-*-win-x64.zip 2>/dev/null | head -1)
[ -n "$linux" ] || fail "no Linux package in out/packages"
[ -n "$windows" ] || fail "no Windows package in out/packages"

play=$(mktemp -d /tmp/shooter-package.XXXXXX)
trap 'rm -rf "$play"' EXIT
tar -xzf "$linux" -C "$play" || fail "$linux does not unpack"
dir=$(ls -d "$play"/shooter-*-linux-x64 2>/dev/null | head -1)
[ -n "$dir" ] || fail "$linux has no shooter-<version>-linux-x64 folder"
[ -x "$dir/shooter" ] || fail "$linux has no executable shooter"
for f in content/levels/level_001.json content/Korvo/Database/Language.db README.txt licences/NOTICES.txt; do
  [ -e "$dir/$f" ] || fail "$linux lacks $f"
done

# The program says the version its archive is named after.
version=${dir##*/shooter-}; version=${version%-linux-x64}
said=$("$dir/shooter" --version 2>&1) || fail "shooter --version failed: $said"
[[ "$said" == "shooter $version+"* || "$said" == "shooter $version" ]] || fail "shooter --version says '$said' in a package of $version"

# Every native library the game loads must be inside the program file (a missing one is named).
bundled() { python3 tools/package/bundle_files.py "$1"; }
inside=$(bundled "$dir/shooter") || fail "$dir/shooter is not a single-file program"
for lib in libraylib.so libsqlite3mc.so; do
  grep -qx "$lib" <<< "$inside" || fail "$linux: the native library $lib is not bundled"
done

shot="$play/shot.png"
(cd "$dir" && env -u SHOOTER_DATA_DIR timeout 120 xvfb-run -a -s "-screen 0 1280x720x24" \
  ./shooter --frames 240 --screenshot "$shot" --data-dir "$play/data") > out/package-run.log 2>&1
rc=$?
[ $rc -eq 0 ] || { tail -20 out/package-run.log; fail "the packaged program exited with $rc"; }
playable=$(grep -o 'playable at frame [0-9]*, [0-9]* ms' out/package-run.log | head -1)
[ -n "$playable" ] || { tail -20 out/package-run.log; fail "the packaged program never logged \"playable at frame\""; }
python3 .ci/png_check.py "$shot" --colours f76707,ffd43b || fail "the packaged program's picture is wrong"

# The Windows package: listed, not run.
python3 - "$windows" <<'PY' || fail "$windows: contents are wrong"
import sys, zipfile
names = zipfile.ZipFile(sys.argv[1]).namelist()
roots = {n.split('/')[0] for n in names}
if len(roots) != 1 or not next(iter(roots)).endswith('-win-x64'):
    sys.exit(f"one top folder shooter-<version>-win-x64 expected, found {sorted(roots)}")
root = next(iter(roots)) + '/'
top = sorted(n[len(root):] for n in names if n.count('/') == 1 and not n.endswith('/'))
problems = []
exes = [n for n in top if n.lower().endswith('.exe')]
if exes != ['shooter.exe']:
    problems.append(f"one program shooter.exe expected, found {exes}")
stray = [n for n in names if n.lower().endswith(('.pdb', '.dll', '.so', '.dbg'))]
if stray:
    problems.append(f"stray files: {stray[:5]}")
for wanted in ('content/levels/level_001.json', 'content/Korvo/Database/Language.db', 'README.txt', 'licences/NOTICES.txt'):
    if root + wanted not in names:
        problems.append(f"lacks {wanted}")
if 'shooter.exe' in top:
    import struct
    exe = zipfile.ZipFile(sys.argv[1]).read(root + 'shooter.exe')
    pe = struct.unpack_from('<I', exe, 0x3c)[0]
    # The optional header's subsystem: 2 is a window program, 3 would open a console beside the game.
    if exe[pe:pe + 4] != b'PE\0\0' or struct.unpack_from('<H', exe, pe + 24 + 68)[0] != 2:
        problems.append("shooter.exe is not a windowed (GUI subsystem) program")
if problems:
    sys.exit("; ".join(problems))
PY
winexe=$(mktemp -d /tmp/shooter-winexe.XXXXXX)
python3 -c 'import sys, zipfile; z = zipfile.ZipFile(sys.argv[1]); n = [x for x in z.namelist() if x.endswith("/shooter.exe")][0]; open(sys.argv[2], "wb").write(z.read(n))' "$windows" "$winexe/shooter.exe"
inside=$(bundled "$winexe/shooter.exe"); ok=$?
rm -rf "$winexe"
[ $ok -eq 0 ] || fail "$windows: shooter.exe is not a single-file program"
for lib in raylib.dll sqlite3mc.dll; do
  grep -qx "$lib" <<< "$inside" || fail "$windows: the native library $lib is not bundled"
done

echo "player packages: $(basename "$linux") $(du -h "$linux" | cut -f1), $(basename "$windows") $(du -h "$windows" | cut -f1); packaged program $playable"
