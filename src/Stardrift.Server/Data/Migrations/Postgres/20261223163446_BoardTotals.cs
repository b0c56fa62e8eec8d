/*
 * Keeps a row count per difficulty in board_totals, so a board's size can be read from one row
 * instead of counted. Up creates the table before filling it from board_entries, and
 * RunQueue.FinishAsync then adds one whenever a pilot gets a first row on a board.
 */
using Microsoft.EntityFrameworkCore.Migrations;

#nullable disable

namespace Stardrift.Server.Data.Migrations.Postgres
{
    /// <inheritdoc />
    public partial class BoardTotals : Migration
    {
        /// <inheritdoc />
        protected override void Up(MigrationBuilder migrationBuilder)
        {
            migrationBuilder.CreateTable(
                name: "board_totals",
                columns: table => new
                {
                    difficulty = table.Column<int>(type: "integer", nullable: false),
                    total = table.Column<long>(type: "bigint", nullable: false)
                },
                constraints: table =>
                {
                    // FinishAsync's ON CONFLICT (difficulty) needs this key; without it the upsert
                    // fails.
                    table.PrimaryKey("PK_board_totals", x => x.difficulty);
                });

            // Boards that already hold rows start from their count.
            migrationBuilder.Sql("INSERT INTO board_totals (difficulty, total) SELECT difficulty, COUNT(*) FROM board_entries GROUP BY difficulty");
        }

        /// <inheritdoc />
        protected override void Down(MigrationBuilder migrationBuilder)
        {
            // The counts can be rebuilt, since Up recounts board_entries.
            migrationBuilder.DropTable(
                name: "board_totals");
        }
    }
}
