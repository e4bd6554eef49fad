#!/usr/bin/env bash
# Probes how the game treats the player's files, against real game processes: bad preference files, signals, a
# second copy on one folder, a full or read-only disk, endless files, paths and links that leave the data folder,
# and what reaches the console and the log. Prints "ok ROW" (or "FAIL ROW: why", or "skip ROW: why") per row and
# exits 1 when any row failed.
#
#   tools/probe-player-files.sh [path/to/Hollowlight.dll]
#
# Build first (dotnet build Hollowlight.sln -c Release). The full-disk and read-only rows mount a tmpfs and need
# root; the unreadable-file row runs the game as "nobody" through setpriv when run as root.
set -u
set -m # background games get SIGINT and SIGQUIT like foreground ones (no job control would ignore them)

here=$(cd "$(dirname "$0")/.." && pwd)
APP=${1:-$here/src/Hollowlight/bin/Release/net10.0/Hollowlight.dll}
[ -f "$APP" ] || { echo "no game at $APP; build it first" >&2; exit 2; }
ROOT=$(mktemp -d /tmp/hollowlight-probe-XXXXXX)
chmod 755 "$ROOT"
failed=0
mounts=()
cleanup() {
  for m in "${mounts[@]}"; do umount "$m" 2>/dev/null; done
  rm -rf "$ROOT"
}
trap cleanup EXIT

ok() { echo "ok $1"; }
fail() { echo "FAIL $1: $2"; failed=1; }
skip() { echo "skip $1: $2"; }

# fresh NAME: a new data folder for one row.
fresh() { local d="$ROOT/$1"; rm -rf "$d"; mkdir -p "$d"; echo "$d"; }

# run DIR ARGS...: runs the game headless on DIR, console in DIR.out, exit code in $rc.
run() {
  local d=$1; shift
  HOME="$d" timeout 120 dotnet "$APP" --headless --data-dir "$d" "$@" >"$d.out" 2>&1
  rc=$?
}

# has FILE TEXT: the file holds the text (fixed string).
has() { grep -qF -- "$2" "$1" 2>/dev/null; }

seed='{"version":1,"ints":{"currentChapter":3,"isSound":"yes","chapter2":100},"floats":{},"strings":{}}'

# ---------- 1. one bad value must not reset everything ----------
bad_value() { # ROW FILE-TEXT KEPT-KEY KEPT-VALUE DROPPED-PLACE
  local d; d=$(fresh "$1")
  printf '%s' "$2" >"$d/prefs.json"
  run "$d" --scene MainScene --frames 5
  if [ $rc -ne 0 ]; then fail "$1" "exit $rc"; return; fi
  if ! has "$d/prefs.json" "\"$3\": $4"; then fail "$1" "$3 was not kept"; return; fi
  if [ -n "$5" ] && ! has "$d.out" "$5 "; then fail "$1" "the log does not name $5"; return; fi
  if [ -n "$5" ] && ! ls "$d"/prefs.json.corrupt-* >/dev/null 2>&1; then fail "$1" "no copy of the file as it was"; return; fi
  ok "$1"
}
bad_value prefs-int-holds-yes "$seed" chapter2 100 ints.isSound
bad_value prefs-int-holds-1.5 '{"version":1,"ints":{"currentChapter":3,"isSound":1.5}}' currentChapter 3 ints.isSound
bad_value prefs-int-holds-1e308 '{"version":1,"ints":{"currentChapter":3,"isMusic":1e308}}' currentChapter 3 ints.isMusic
bad_value prefs-float-holds-bogus '{"version":1,"ints":{"currentChapter":3},"floats":{"sensitivity":"bogus"}}' currentChapter 3 floats.sensitivity
bad_value prefs-version-is-a-string '{"version":"1","ints":{"currentChapter":3,"chapter2":100}}' chapter2 100 ""
bad_value prefs-ints-is-an-array '{"version":1,"ints":[3],"floats":{"gamma":1.25}}' gamma 1.25 ints
bad_value prefs-byte-order-mark $'\xef\xbb\xbf{"version":1,"ints":{"currentChapter":3,"chapter2":100}}' chapter2 100 ""

row=prefs-not-json-gives-back-the-last-good-copy
d=$(fresh $row)
printf '%s' '{"version":1,"ints":{"currentChapter":3,"chapter2":100}}' >"$d/prefs.json"
run "$d" --scene MainScene --frames 5
printf 'garbage \0\0\0' >"$d/prefs.json"
run "$d" --scene MainScene --frames 5
if [ $rc -eq 0 ] && has "$d/prefs.json" '"chapter2": 100' && has "$d.out" "restored" && ls "$d"/prefs.json.corrupt-* >/dev/null 2>&1; then ok $row
else fail $row "exit $rc; chapter2 back: $(has "$d/prefs.json" '"chapter2": 100' && echo yes || echo no)"; fi

# ---------- 2. unreadable is not corrupt ----------
row=prefs-unreadable-is-left-alone
d=$(fresh $row)
printf '%s' "$seed" >"$d/prefs.json"
before=$(md5sum <"$d/prefs.json")
chmod 000 "$d/prefs.json"
if [ "$(id -u)" = 0 ]; then
  if command -v setpriv >/dev/null; then
    chown -R 65534:65534 "$d"
    HOME="$d" timeout 120 setpriv --reuid=65534 --regid=65534 --clear-groups dotnet "$APP" --headless --data-dir "$d" --scene MainScene --frames 5 >"$d.out" 2>&1
    rc=$?
  else rc=skip; fi
else
  run "$d" --scene MainScene --frames 5
fi
if [ "$rc" = skip ]; then skip $row "root reads every file and setpriv is missing"
else
  chmod 600 "$d/prefs.json"
  n=$(grep -c "cannot be read" "$d.out")
  if [ $rc -eq 0 ] && [ "$n" = 1 ] && [ "$(md5sum <"$d/prefs.json")" = "$before" ] && ! ls "$d"/prefs.json.* >/dev/null 2>&1; then ok $row
  else fail $row "exit $rc, said $n times, file $( [ "$(md5sum <"$d/prefs.json")" = "$before" ] && echo kept || echo changed)"; fi
fi

row=prefs-folder-in-its-place-is-said
d=$(fresh $row)
mkdir "$d/prefs.json"
run "$d" --scene MainScene --frames 5
if [ $rc -eq 0 ] && has "$d.out" "folder in its place" && [ -d "$d/prefs.json" ]; then ok $row; else fail $row "exit $rc, no message at load"; fi

# ---------- 3. signals ----------
for sig in TERM HUP INT QUIT; do
  row=signal-$sig-saves
  d=$(fresh $row)
  printf '%s' '{"version":1,"ints":{"currentChapter":2}}' >"$d/prefs.json"
  HOME="$d" dotnet "$APP" --headless --data-dir "$d" --scene MainScene >"$d.out" 2>&1 &
  pid=$!
  for _ in $(seq 600); do has "$d.out" "First frame done" && break; sleep 0.1; done
  kill -"$sig" $pid
  wait $pid
  rc=$?
  if [ $rc -eq 0 ] && has "$d/prefs.json" '"isSound"' && has "$d/prefs.json" '"currentChapter": 2'; then ok $row
  else fail $row "exit $rc, settings saved: $(has "$d/prefs.json" '"isSound"' && echo yes || echo no)"; fi
done

# ---------- 4. two games on one folder ----------
row=second-game-is-refused-and-nothing-is-lost
d=$(fresh $row)
printf '%s' '{"version":1,"ints":{"currentChapter":2}}' >"$d/prefs.json"
HOME="$d" dotnet "$APP" --headless --data-dir "$d" --scene MainScene >"$d.first" 2>&1 &
pid=$!
for _ in $(seq 600); do has "$d.first" "First frame done" && break; sleep 0.1; done
printf 'half' >"$d/.prefs.json.tmp-000000000000"
run "$d" --scene MainScene --frames 30
second=$rc
said=$(has "$d.out" "already running" && echo yes || echo no)
stale_kept=$([ -f "$d/.prefs.json.tmp-000000000000" ] && echo yes || echo no)
kill -TERM $pid; wait $pid; first=$?
run "$d" --scene MainScene --frames 5
third=$rc
if [ $second -eq 4 ] && [ $said = yes ] && [ $stale_kept = yes ] && [ $first -eq 0 ] && has "$d/prefs.json" '"isSound"' \
   && [ $third -eq 0 ] && [ ! -f "$d/.prefs.json.tmp-000000000000" ]; then ok $row
else fail $row "second exit $second (said so: $said), temp kept while first ran: $stale_kept, first exit $first, third exit $third"; fi

# ---------- 5. native_prefs.json ----------
row=native-prefs-not-json-is-kept-aside
d=$(fresh $row)
printf '%s' '{"consentFormRequired": false}' >"$d/services.json"
printf '%s' '{ not json' >"$d/native_prefs.json"
run "$d" --scene Loading --frames 30
copy=$(ls "$d"/native_prefs.json.corrupt-* 2>/dev/null | head -1)
if [ $rc -eq 0 ] && [ -n "$copy" ] && [ "$(cat "$copy")" = '{ not json' ] && has "$d.out" "moved it to"; then ok $row; else fail $row "exit $rc, copy: ${copy:-none}"; fi

row=native-prefs-keeps-its-readable-keys
d=$(fresh $row)
printf '%s' '{"consentFormRequired": false}' >"$d/services.json"
printf '\xef\xbb\xbf{"IABTCF_AddtlConsent":"2~2878.4131","other":"\xc3\x28"}' >"$d/native_prefs.json"
run "$d" --scene Loading --frames 30
if [ $rc -eq 0 ] && has "$d.out" "CMPString: 11 chars" && has "$d.out" "isCMPConsent: True"; then ok $row; else fail $row "exit $rc, the consent answer was not read"; fi

# ---------- 6. a full disk ----------
row=full-disk-exits-0-old-file-intact
d=$(fresh $row)
if mount -t tmpfs -o size=512k tmpfs "$d" 2>/dev/null; then
  mounts+=("$d")
  printf '%s' '{"version":1,"ints":{"currentChapter":3},"floats":{"sensitivity":0.5},"strings":{}}' >"$d/prefs.json"
  before=$(md5sum <"$d/prefs.json")
  dd if=/dev/zero of="$d/filler" bs=4k >/dev/null 2>&1
  run "$d" --scene MainScene --frames 30
  if [ $rc -eq 0 ] && [ "$(md5sum <"$d/prefs.json")" = "$before" ] && has "$d.out" "No space left on device"; then ok $row
  else fail $row "exit $rc, file $( [ "$(md5sum <"$d/prefs.json")" = "$before" ] && echo intact || echo changed)"; fi
  umount "$d"
else skip $row "no tmpfs can be mounted here (needs root)"; fi

# ---------- 7. errors nobody sees ----------
row=no-log-folder-errors-still-on-the-console
d=$(fresh $row)
echo "a file" >"$d/logs"
printf '%s' "$seed" >"$d/prefs.json"
run "$d" --scene MainScene --frames 5
if [ $rc -eq 0 ] && has "$d.out" "logs cannot be written" && has "$d.out" "[ERR] Preferences:"; then ok $row; else fail $row "exit $rc, errors on the console: $(has "$d.out" "[ERR]" && echo yes || echo no)"; fi

row=data-dir-read-only-is-refused
d=$(fresh $row)
if mount -t tmpfs -o size=64k,ro tmpfs "$d" 2>/dev/null; then
  mounts+=("$d")
  run "$d" --scene MainScene --frames 5
  if [ $rc -eq 2 ] && has "$d.out" "cannot be written"; then ok $row; else fail $row "exit $rc"; fi
  umount "$d"
else skip $row "no tmpfs can be mounted here (needs root)"; fi

row=data-dir-a-file-is-refused
f="$ROOT/a-file"; : >"$f"
HOME="$ROOT" timeout 120 dotnet "$APP" --headless --data-dir "$f" --frames 5 >"$f.out" 2>&1; rc=$?
if [ $rc -eq 2 ] && has "$f.out" "is a file, not a folder"; then ok $row; else fail $row "exit $rc"; fi

row=data-dir-empty-is-refused
HOME="$ROOT" timeout 120 dotnet "$APP" --headless --data-dir '' --frames 5 >"$ROOT/empty.out" 2>&1; rc=$?
if [ $rc -eq 2 ] && has "$ROOT/empty.out" "needs a folder"; then ok $row; else fail $row "exit $rc"; fi

# ---------- 8. text that is not UTF-8 ----------
row=services-json-not-utf8-is-one-error
d=$(fresh $row)
printf '{"consentFormRequired": false, "appToken": "\xff\xfe"}' >"$d/services.json"
run "$d" --scene Loading --frames 30
n=$(grep -c "\[ERR\]" "$d.out")
if [ $rc -eq 0 ] && [ "$n" = 1 ] && has "$d.out" "services.json is not UTF-8 text" && ! has "$d.out" "Unhandled"; then ok $row; else fail $row "exit $rc, $n errors"; fi

remote_row() { # ROW REMOTE-FILE-WRITER EXPECTED-TEXT [SETTING]
  local d; d=$(fresh "$1")
  printf '%s' "{\"consentFormRequired\": false, \"online\": true, \"remoteConfigPath\": \"${4:-remote.json}\"}" >"$d/services.json"
  $2 "$d"
  run "$d" --scene Loading --frames 3000
  if [ $rc -eq 0 ] && has "$d.out" "$3" && ! has "$d.out" "Hint interval set to 45"; then ok "$1"; else fail "$1" "exit $rc, no '$3'"; fi
}
w_not_utf8() { printf '{"Time_Show_Ads": 45, "x": "\xff"}' >"$1/remote.json"; }
remote_row remote-config-not-utf8-says-why w_not_utf8 "is not UTF-8 text"

# ---------- 9. bounded reads and log lines ----------
row=prefs-dev-zero-hits-the-size-limit
d=$(fresh $row)
ln -s /dev/zero "$d/prefs.json"
run "$d" --scene MainScene --frames 5
if [ $rc -eq 0 ] && has "$d.out" "larger than the 1 MiB a preferences file may be"; then ok $row; else fail $row "exit $rc"; fi

row=input-script-dev-zero-hits-the-size-limit
d=$(fresh $row)
run "$d" --scene MainScene --frames 5 --input-script /dev/zero
if [ $rc -eq 0 ] && has "$d.out" "larger than the 16 MiB an input script may be"; then ok $row; else fail $row "exit $rc"; fi

w_big() { { printf '{"Time_Show_Ads": 45, "pad": "'; head -c 300000 /dev/zero | tr '\0' x; printf '"}'; } >"$1/remote.json"; }
remote_row remote-config-hits-the-size-limit w_big "larger than the 256 KiB a remote configuration file may be"

row=long-values-are-cut-in-the-log
d=$(fresh $row)
printf '%s' '{"consentFormRequired": false, "online": true, "remoteConfigPath": "remote.json"}' >"$d/services.json"
{ printf '{"Time_Show_Ads": "'; head -c 200000 /dev/zero | tr '\0' 9; printf '"}'; } >"$d/remote.json"
run "$d" --scene Loading --frames 3000
longest=$(awk '{ if (length($0) > m) m = length($0) } END { print m + 0 }' "$d.out")
if [ $rc -eq 0 ] && has "$d.out" "(200000 chars)" && [ "$longest" -lt 1000 ]; then ok $row; else fail $row "exit $rc, longest line $longest"; fi

# ---------- 10. paths that leave the data folder ----------
w_none() { :; }
remote_row remote-config-absolute-path-is-refused w_none "must be a relative path to a file inside the data folder" /etc/passwd
w_outside() { mkdir -p "$1/../outside-$(basename "$1")"; printf '{"Time_Show_Ads": 45}' >"$1/../outside-$(basename "$1")/remote.json"; }
row=remote-config-climbing-path-is-refused
d=$(fresh $row); w_outside "$d"
printf '%s' "{\"consentFormRequired\": false, \"online\": true, \"remoteConfigPath\": \"../outside-$row/remote.json\"}" >"$d/services.json"
run "$d" --scene Loading --frames 3000
if [ $rc -eq 0 ] && has "$d.out" "inside the data folder" && ! has "$d.out" "Hint interval set to 45"; then ok $row; else fail $row "exit $rc"; fi
w_link() { printf '{"Time_Show_Ads": 45}' >"$1.elsewhere.json"; ln -s "$1.elsewhere.json" "$1/remote.json"; }
remote_row remote-config-behind-a-link-is-refused w_link "is a symbolic link"

row=appends-never-follow-a-planted-link
d=$(fresh $row)
printf '%s' '{"consentFormRequired": false}' >"$d/services.json"
echo untouched >"$ROOT/victim"
ln -s "$ROOT/victim" "$d/attribution.jsonl"
ln -s "$ROOT/victim" "$d/analytics.jsonl"
mkdir "$d/logs"; ln -s "$ROOT/victim" "$d/logs/hollowlight-$(date +%Y%m%d).log"
run "$d" --scene Loading --frames 30
if [ $rc -eq 0 ] && [ "$(cat "$ROOT/victim")" = untouched ] && has "$d.out" "symbolic link"; then ok $row; else fail $row "exit $rc, victim: $(head -c 60 "$ROOT/victim")"; fi

# ---------- 11. small ones ----------
row=quality-7-is-refused
d=$(fresh $row)
run "$d" --scene MainScene --frames 5 --quality 7
if [ $rc -eq 2 ] && has "$d.out" "--quality must be"; then ok $row; else fail $row "exit $rc"; fi

row=consent-string-is-logged-by-length
d=$(fresh $row)
printf '%s' '{"consentFormRequired": false}' >"$d/services.json"
printf '%s' '{"IABTCF_AddtlConsent":"2~2878.4131.4703~dv.9"}' >"$d/native_prefs.json"
run "$d" --scene Loading --frames 30
if [ $rc -eq 0 ] && has "$d.out" "CMPString: 21 chars" && ! has "$d.out" "2878.4131" && ! grep -rqF "2878.4131" "$d/logs"; then ok $row; else fail $row "exit $rc"; fi

exit $failed
